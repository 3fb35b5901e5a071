using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// The captain's truck team on the island: small saw trucks in a V formation behind the player's truck.
/// An anchor copies the truck's pose every frame and holds one slot per truck, pairs left then right, each
/// pair a step further back and further out; the formation widens while the attack-range buff widens the
/// player's cut. The team's size comes from the captain's card level (or its trial).
/// </summary>
public sealed class FollowTruckLeader : Component
{
    /// <summary>The captain's card, whose level sets the number of trucks.</summary>
    public const int CardId = (int)ItemType.WorkerCardC;

    /// <summary>Joystick input longer than this counts as the player moving.</summary>
    public const float MovingInput = 0.1f;

    public Prefab? truckPrefab;
    public float truckScale = 1.3f;
    public float playerTruckWidth = 2f;

    /// <summary>The formation's width while the player has the attack-range buff.</summary>
    public float playerTruckWidth2 = 4.6f;

    public float startOffsetZ;
    public float offsetX = 2f;
    public float offsetZ = -1f;

    /// <summary>The anchor that copies the player's pose; the slots hang under it.</summary>
    public Transform? followPlayer;

    public int truckNum = 4;

    private readonly List<FollowTruckController> truckList = new();
    private readonly List<Transform> targetPosList = new();

    // Hit effects one truck can have on screen at once (a hit every half second, each shown about two seconds).
    private const int HitEffectsPerTruck = 4;

    // Every truck and slot made, by place in the formation; those not in the team wait hidden.
    private readonly List<FollowTruckController> _madeTrucks = new();
    private readonly List<Transform> _madeSlots = new();

    // The whole team's hit effects, kept by the leader so that a team made anew reuses the chips already made.
    private readonly HitEffectPlayer _hitEffects = new();
    private EffectData? _hitEffect;
    private Action<UpgradeType, int>? _onUpgrade;
    private Action<BuffType>? _onBuffBegin;
    private Action<BuffType>? _onBuffEnd;
    private PlayerController? _player;
    private bool isTrial;
    private bool isInited;
    private bool _wide;

    /// <summary>The trucks in slot order.</summary>
    public IReadOnlyList<FollowTruckController> Trucks => truckList;

    /// <summary>The slots in the same order.</summary>
    public IReadOnlyList<Transform> Slots => targetPosList;

    public bool IsTrial => isTrial;

    /// <summary>Tree hits of every truck the leader has led in this level.</summary>
    public int Hits { get; private set; }

    /// <summary>A truck of the team hit a tree at <paramref name="position"/>: counted, and its hit effect shown.</summary>
    public void OnTruckHit(EffectData effect, Vector3 position, Vector3 facing)
    {
        Hits++;
        _hitEffects.Schedule(effect, position, facing, Engine.Clock.Time);
        _hitEffect = effect;
    }

    /// <summary>The player pushes the stick.</summary>
    public bool IsPlayerMoving => _player != null && _player.currentJoystickMove.Length() > MovingInput;

    public PlayerController? Player => _player;

    /// <summary>Starts the team: copies the player's pose, sizes it from the card (a trial leader waits for its trial strength).</summary>
    public void Init(bool trial)
    {
        isInited = true;
        isTrial = trial;
        _player = LevelManager.TryGetInstance(out var level) ? level.player : null;
        CopyPlayerPose();
        _wide = PlayerHasWideCut();
        UpdateLevelData();
    }

    /// <summary>The trial's strength: <c>prop1</c> trucks.</summary>
    public void SetTrailProp(WorkerTrialData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        truckNum = (int)data.prop1;
        ClearTrucks();
        _wide = PlayerHasWideCut();
        SpawnTrucks();
    }

    /// <summary>Sends every truck away: trucks and slots are put away (hidden) for the next hand-over.</summary>
    public void ClearTrucks()
    {
        for (int i = 0; i < _madeTrucks.Count; i++)
        {
            if (Component.IsAlive(_madeTrucks[i]))
            {
                _madeTrucks[i].GameObject.SetActive(false);
            }

            if (GameObject.IsAlive(_madeSlots[i].GameObject))
            {
                _madeSlots[i].GameObject.SetActive(false);
            }
        }

        truckList.Clear();
        targetPosList.Clear();
        _hitEffects.Clear();
    }

    /// <summary>Where the first truck stands, or the zero vector without trucks.</summary>
    public Vector3 GetCaptainPos() => truckList.Count > 0 && Component.IsAlive(truckList[0]) ? truckList[0].Transform.Position : Vector3.Zero;

    /// <summary>The local position of slot <paramref name="index"/> under the anchor for a formation <paramref name="width"/> wide.</summary>
    public Vector3 SlotPosition(int index, float width)
    {
        int b = (index + 2) / 2;
        float s = index % 2 == 0 ? -1f : 1f;
        float c = b * s;
        return new Vector3((s * width / 2f) + (offsetX * c), 0f, (offsetZ * b) + startOffsetZ);
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgradeLevel;
        _onBuffBegin ??= type => OnBuff(type, true);
        _onBuffEnd ??= type => OnBuff(type, false);
        EventDispatcher.instance.AddListener(EventName.UPGRADE_LEVEL, _onUpgrade);
        EventDispatcher.instance.AddListener(EventName.BUFF_BEGIN, _onBuffBegin);
        EventDispatcher.instance.AddListener(EventName.BUFF_END, _onBuffEnd);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UPGRADE_LEVEL, _onUpgrade);
            EventDispatcher.instance.RemoveListener(EventName.BUFF_BEGIN, _onBuffBegin!);
            EventDispatcher.instance.RemoveListener(EventName.BUFF_END, _onBuffEnd!);
        }
    }

    protected override void Update()
    {
        if (isInited)
        {
            CopyPlayerPose();
        }

        if (_hitEffect != null)
        {
            _hitEffects.Tick(Engine, _hitEffect, Engine.Clock.Time);
        }
    }

    private void CopyPlayerPose()
    {
        if (followPlayer != null && _player != null)
        {
            followPlayer.SetPositionAndRotation(_player.Transform.Position, _player.Transform.Rotation);
        }
    }

    private void OnUpgradeLevel(UpgradeType type, int id)
    {
        if (type == UpgradeType.Worker)
        {
            UpdateLevelData();
        }
    }

    // A trial team keeps its trial size, and a team is never rebuilt while the player is aboard (it is hidden then).
    private void UpdateLevelData()
    {
        if (isTrial || _player == null || _player.isPlayerOnShip)
        {
            return;
        }

        Log.Info("UpdateLevelData");
        if (UpgradeManager.TryGetInstance(out var upgrades) && upgrades.GetCurrLevelData(CardId) is { } data)
        {
            Log.Info(stackalloc char[48], $"UpdateLevelData {data.prop1}");
            truckNum = (int)data.prop1;
        }

        ClearTrucks();
        SpawnTrucks();
    }

    private void SpawnTrucks()
    {
        if (truckPrefab == null || followPlayer == null)
        {
            return;
        }

        float width = _wide ? playerTruckWidth2 : playerTruckWidth;
        for (int i = truckList.Count; i < truckNum; i++)
        {
            // The truck made for this place in the formation before comes back; every hand-over after the first builds nothing.
            if (i < _madeTrucks.Count && Component.IsAlive(_madeTrucks[i]) && GameObject.IsAlive(_madeSlots[i].GameObject))
            {
                var slot = _madeSlots[i];
                slot.GameObject.SetActive(true);
                slot.LocalPosition = SlotPosition(i, width);
                var kept = _madeTrucks[i];
                kept.GameObject.SetActive(true);
                kept.Rejoin(slot);
                truckList.Add(kept);
                targetPosList.Add(slot);
                continue;
            }

            var made = new GameObject(string.Format(CultureInfo.InvariantCulture, "TargetPos-{0}", i)).Transform;
            made.SetParent(followPlayer, false);
            made.LocalPosition = SlotPosition(i, width);
            var truck = Engine.Instantiate(truckPrefab, Transform).GetComponent<FollowTruckController>();
            if (truck == null)
            {
                GameObject.Destroy(made.GameObject);
                return;
            }

            truck.Transform.LocalScale = new Vector3(truckScale);
            truck.Init(this, made, i == 0);
            truckList.Add(truck);
            targetPosList.Add(made);
            if (i < _madeTrucks.Count)
            {
                _madeTrucks[i] = truck;
                _madeSlots[i] = made;
            }
            else
            {
                _madeTrucks.Add(truck);
                _madeSlots.Add(made);
            }
        }

        // The trucks' hit effects are made with the team, so a whole team cutting at once builds none in play.
        if (truckList.Count > 0)
        {
            _hitEffects.Reserve(Engine, truckList[0].hitEffect, truckList.Count * HitEffectsPerTruck);
        }
    }

    private void OnBuff(BuffType type, bool begin)
    {
        if (type != BuffType.AttackRange)
        {
            return;
        }

        _wide = begin;
        float width = begin ? playerTruckWidth2 : playerTruckWidth;
        for (int i = 0; i < targetPosList.Count; i++)
        {
            targetPosList[i].LocalPosition = SlotPosition(i, width);
        }
    }

    private bool PlayerHasWideCut() => _player != null && _player.HasBuff(BuffType.AttackRange);
}
