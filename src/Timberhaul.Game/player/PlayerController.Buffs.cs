using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player;

// The timed boosters, the bomb and the super buff.
public sealed partial class PlayerController
{
    public const string RechargedBanner = "BOOSTERS\nRECHARGED";

    /// <summary>Seconds a permanent booster runs before it counts as run out (one day).</summary>
    public const float EternalSeconds = 86400f;

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Seconds between taking the bomb and the trees falling.</summary>
    private const float BombDelay = 0.1f;

    private float _bombDueAt = float.NaN;
    private float _bombRadius;
    private float _shakeDueAt = float.NaN;
    private bool _buffSlotRoutinesRunning;
    private string? _attackShakeText;
    private IReadOnlyList<float>? _attackShake;

    /// <summary>The booster slots in order; a booster's slot number is its index here.</summary>
    public List<BuffType> buffTypeList = new() { BuffType.AttackDamage, BuffType.AttackRange, BuffType.InfinitePack, BuffType.PickupRange };

    /// <summary>One record per slot, built before the first frame.</summary>
    public Dictionary<BuffType, PlayerBuff> buffTypePairs = new();

    /// <summary>The booster item data of each slot, from the item manager.</summary>
    public Dictionary<BuffType, BuffItemData> buffTypeDataPairs = new();

    /// <summary>The glow around the truck in each slot's colour while that booster runs.</summary>
    public List<Color> buffGlowColors = new();

    /// <summary>The truck's scale during the super buff.</summary>
    public float superBuffScale = 1.3f;

    /// <summary>Remaining seconds at which a running booster makes a recharge item due.</summary>
    public float triggerBuffDropTime = 10f;

    /// <summary>The super buff runs.</summary>
    public bool isSuperBuff;

    private float _scaleNow = 1f;
    private float _scaleVelocity;

    /// <summary>The slot runs: its <see cref="PlayerBuff.remainTime"/> is above 0.</summary>
    public bool HasBuff(BuffType type) => buffTypePairs.TryGetValue(type, out var buff) && buff.remainTime > 0f;

    /// <summary>Boosters of the four slots running now.</summary>
    public int RunningBuffCount
    {
        get
        {
            int n = 0;
            foreach (var type in buffTypeList)
            {
                if (HasBuff(type))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>A booster was taken (from a pickup's popup or a HUD button): the bomb goes off, the others start or recharge.</summary>
    public void OnCollectBuffPickup(BuffItemData buffData)
    {
        ArgumentNullException.ThrowIfNull(buffData);
        Log.Debug(KeptTexts.Format("OnCollectBuffPickup {0}", buffData.type));
        if (ItemManager.TryGetInstance(out var items))
        {
            items.OnPlayerBuffBegin(buffData.type);
        }

        if (buffData.type == BuffType.Bomb)
        {
            ArmBomb(BombDelay, buffData.addPercent);
            EnableEffect(EffectType.Bomb);
            LinkPlaySound(AudioType.Bomb);
            return;
        }

        EnableEffect(EffectType.GetBuff);
        bool wasRunning = RunningBuffCount > 0;
        ActiveBuff(buffData.type, false);
        if (!wasRunning || !buffTypeList.Contains(buffData.type))
        {
            return;
        }

        bool recharged = false;
        foreach (var other in buffTypeList)
        {
            if (other != buffData.type && HasBuff(other))
            {
                ActiveBuff(other, false);
                recharged = true;
            }
        }

        if (recharged)
        {
            Panels?.ShowHintBanner(RechargedBanner);
        }

        ActiveSuperBuff();
    }

    /// <summary>Starts a booster, or gives a running one its full time back; a permanent one is left alone.</summary>
    public void ActiveBuff(BuffType type, bool isEternal)
    {
        if (!buffTypeDataPairs.TryGetValue(type, out var data) || !buffTypePairs.TryGetValue(data.type, out var buff))
        {
            Log.Error("ActiveBuff: no booster slot for " + type.ToString());
            return;
        }

        if (buff.isEternal)
        {
            return;
        }

        buff.isEternal = isEternal;
        buff.remainTime = buff.totalTime = isEternal ? EternalSeconds : data.lastTime;
        if (buff.isActive)
        {
            return;
        }

        buff.isActive = true;
        buff.factor = data.addPercent / 100f;
        EnsureBuffSlotRoutines();
    }

    /// <summary>The super buff: the truck swells to <see cref="superBuffScale"/> until fewer than two boosters run.</summary>
    public void ActiveSuperBuff()
    {
        if (isSuperBuff)
        {
            return;
        }

        Log.Debug("isSuperBuff begin");
        isSuperBuff = true;
    }

    /// <summary>Arms every owned permanent booster; with more than one the super buff runs too.</summary>
    public void CheckAddEternalBuff()
    {
        int owned = 0;
        for (int id = 1; id <= 3; id++)
        {
            if (CheckAddEternalBuff(id))
            {
                owned++;
            }
        }

        if (owned > 1)
        {
            ActiveSuperBuff();
        }
    }

    /// <summary>Arms the permanent booster of a shop number (1 range, 2 infinite pack, 3 pickup range) when it is owned.</summary>
    public bool CheckAddEternalBuff(int shopBuffId)
    {
        if (shopBuffId < 1 || shopBuffId >= buffTypeList.Count || !PlayerPrefsManager.GetIsRemoveBuffAd(shopBuffId))
        {
            return false;
        }

        ActiveBuff(buffTypeList[shopBuffId], true);
        return true;
    }

    /// <summary>Ends every running booster, permanent ones too, at its next step.</summary>
    public void ClearAllBuff()
    {
        foreach (var buff in buffTypePairs.Values)
        {
            buff.remainTime = 0f;
        }
    }

    /// <summary>The least time left among the running boosters; −1 when none runs.</summary>
    public float GetBuffMinRemainTime()
    {
        float least = -1f;
        for (int i = 0; i < buffTypeList.Count; i++)
        {
            if (buffTypePairs.TryGetValue(buffTypeList[i], out var buff) && buff.isActive && (least < 0f || buff.remainTime < least))
            {
                least = buff.remainTime;
            }
        }

        return least;
    }

    public void EnableBuffEffect(int id)
    {
        if (id == 0)
        {
            currSawMachine?.SetDamageBuff(true);
        }
        else
        {
            SetBuffEffectActive(id, false);
            SetBuffEffectActive(id, true);
        }

        ShowGlow(id);
    }

    public void DisableBuffEffect(int id)
    {
        if (id == 0)
        {
            currSawMachine?.SetDamageBuff(false);
        }
        else
        {
            SetBuffEffectActive(id, false);
        }

        ShowGlow(-1);
    }

    /// <summary>The bomb: after <paramref name="delay"/> every tree within <paramref name="radius"/> falls, then the camera shakes.</summary>
    public void ArmBomb(float delay, float radius)
    {
        _bombDueAt = Engine.Clock.Time + delay;
        _bombRadius = radius;
    }

    // The armed bomb goes off, and its shake follows, by the game clock (checked every frame).
    private void StepBomb()
    {
        float now = Engine.Clock.Time;
        if (!float.IsNaN(_bombDueAt) && now >= _bombDueAt)
        {
            _bombDueAt = float.NaN;
            _shakeDueAt = now + cameraShakeDelay;
            _levelManager?.DestroyTreesAround(Transform.Position, _bombRadius);
        }

        if (!float.IsNaN(_shakeDueAt) && now >= _shakeDueAt)
        {
            _shakeDueAt = float.NaN;
            if (!Engine.RenderSettings.ReduceMotion && AttackShake() is { } shake)
            {
                MyUtils.CameraShakeOnce(shake);
            }
        }
    }

    // The shake text parsed once (again only when it is changed).
    private IReadOnlyList<float>? AttackShake()
    {
        if (!ReferenceEquals(_attackShakeText, attackShakeParams))
        {
            _attackShakeText = attackShakeParams;
            _attackShake = MyUtils.ParseShakeParams(attackShakeParams);
        }

        return _attackShake;
    }

    // One routine per booster slot runs for as long as the truck is on, so starting a booster builds nothing:
    // at the end of the frame a booster starts it applies the effect, counts the time down frame by frame
    // and takes the effect off again.
    private void EnsureBuffSlotRoutines()
    {
        if (_buffSlotRoutinesRunning || !IsActiveAndEnabled)
        {
            return;
        }

        _buffSlotRoutinesRunning = true;
        for (int i = 0; i < buffTypeList.Count; i++)
        {
            StartCoroutine(BuffSlotRoutine(buffTypeList[i]));
        }
    }

    private IEnumerator BuffSlotRoutine(BuffType type)
    {
        while (true)
        {
            yield return EndOfFrame;
            if (!buffTypePairs.TryGetValue(type, out var buff) || !buff.isActive)
            {
                continue;
            }

            bool eternal = buff.isEternal;
            int slot = buffTypeList.IndexOf(buff.type);
            BeginBuffEffect(buff, slot);
            while (buff.remainTime > 0f)
            {
                StepBuff(buff, slot, eternal);
                yield return EndOfFrame;
            }

            EndBuffEffect(buff, slot, eternal);
        }
    }

    private void BeginBuffEffect(PlayerBuff buff, int slot)
    {
        float factor = buff.factor;
        EnableBuffEffect(slot);
        EventDispatcher.instance.Dispatch(EventName.BUFF_BEGIN, buff.type);
        switch (buff.type)
        {
            case BuffType.AttackDamage:
                _prop?.SetItemBuff(BuffType.AttackDamage, factor);
                LinkSetSawBuffColor(true);
                break;
            case BuffType.AttackRange:
                _prop?.SetItemBuff(BuffType.AttackRange, factor);
                UpdateAttackRange();
                break;
            case BuffType.InfinitePack:
                isInfinitePack = true;
                DisableEffect(EffectType.FullPack);
                LinkSetInfinitePackUI(true);
                break;
            case BuffType.PickupRange:
                _prop?.SetItemBuff(BuffType.PickupRange, factor);
                break;
        }
    }

    // One frame of a running booster: the HUD button shows the time left; near its end a recharge item is made due.
    private void StepBuff(PlayerBuff buff, int slot, bool eternal)
    {
        if (!eternal)
        {
            Panels?.UpdateBuffBtnWidget(buff.remainTime, buff.totalTime, slot);
        }

        buff.remainTime -= Engine.Clock.DeltaTime;
        if (!buff.isTriggerDrop && buff.remainTime < triggerBuffDropTime)
        {
            buff.isTriggerDrop = true;
            if (ItemManager.TryGetInstance(out var items))
            {
                items.SpawnRandomRechargeBuff();
            }
        }
    }

    private void EndBuffEffect(PlayerBuff buff, int slot, bool eternal)
    {
        if (!eternal)
        {
            Panels?.UpdateBuffBtnWidget(0f, buff.totalTime, slot);
        }

        switch (buff.type)
        {
            case BuffType.AttackDamage:
                _prop?.SetItemBuff(BuffType.AttackDamage, 0f);
                LinkSetSawBuffColor(false);
                break;
            case BuffType.AttackRange:
                _prop?.SetItemBuff(BuffType.AttackRange, 0f);
                UpdateAttackRange();
                break;
            case BuffType.InfinitePack:
                isInfinitePack = false;
                if (IsPackFull)
                {
                    EnableEffect(EffectType.FullPack);
                }

                LinkSetInfinitePackUI(false);
                break;
            case BuffType.PickupRange:
                _prop?.SetItemBuff(BuffType.PickupRange, 0f);
                break;
        }

        DisableBuffEffect(slot);
        buff.Reset();
        EventDispatcher.instance.Dispatch(EventName.BUFF_END, buff.type);
        if (isSuperBuff && RunningBuffCount < 2)
        {
            isSuperBuff = false;
        }

        ShowGlow(-1);
    }

    private void InitBuffSlots()
    {
        buffTypePairs.Clear();
        buffTypeDataPairs.Clear();
        foreach (var type in buffTypeList)
        {
            buffTypePairs[type] = new PlayerBuff(type);
            var data = ItemManager.TryGetInstance(out var items) ? items.GetBuffItemData((ItemType)(int)type) : null;
            buffTypeDataPairs[type] = data ?? new BuffItemData { type = type };
        }
    }

    // The super buff swells the truck with a springy bounce and lets it settle back when it ends.
    private void StepSuperBuffScale(float dt)
    {
        float target = isSuperBuff ? superBuffScale : 1f;
        if (MathF.Abs(target - _scaleNow) < 0.0005f && MathF.Abs(_scaleVelocity) < 0.0005f)
        {
            if (_scaleNow != target)
            {
                _scaleNow = target;
                Transform.LocalScale = new Vector3(target);
            }

            return;
        }

        const float stiffness = 120f;
        const float damping = 9f;
        _scaleVelocity += ((target - _scaleNow) * stiffness - (_scaleVelocity * damping)) * dt;
        _scaleNow += _scaleVelocity * dt;
        Transform.LocalScale = new Vector3(_scaleNow);
    }

    // The BuffLast glow takes the colour of the newest running booster, or goes when none runs.
    private void ShowGlow(int slot)
    {
        var glow = (int)EffectType.BuffLast < effectList.Count ? effectList[(int)EffectType.BuffLast] : null;
        if (glow == null || !GameObject.IsAlive(glow))
        {
            return;
        }

        if (slot < 0)
        {
            for (int i = buffTypeList.Count - 1; i >= 0; i--)
            {
                if (HasBuff(buffTypeList[i]))
                {
                    slot = i;
                    break;
                }
            }
        }

        if (slot < 0)
        {
            glow.SetActive(false);
            return;
        }

        if (slot < buffGlowColors.Count && glow.GetComponentInChildren<MeshRenderer>() is { } renderer)
        {
            renderer.ColorOverride = buffGlowColors[slot];
        }

        glow.SetActive(true);
    }
}
