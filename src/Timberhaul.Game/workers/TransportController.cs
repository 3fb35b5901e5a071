using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers;

/// <summary>
/// A hot-air transport parked on the island. Once unlocked, a truck that drives onto its pad with trunks
/// unloads up to the station's capacity into the basket (sold as they fly over, by the truck's own sale);
/// then the balloon rises, flies to the base ship's sell shop, comes back and lands. Its state and flight
/// time are saved with the map.
/// </summary>
public sealed class TransportController : Component, IMapTransportLine, IPlayerTriggerTarget
{
    /// <summary>Radius the station's pad needs on the walkable surface; placed off it, the station is moved onto it.</summary>
    public const float PadRadius = 1.6f;

    public int id = -1;
    public ItemDescData descData = new()
    {
        title = "HOT-AIR TRANSPORT",
        desc1 = "Unload your trunks here:<BR>the balloon flies them to the sell shop.",
        btnText1 = "UNLOCK",
        icon = UI.IconNames.Wood,
    };

    /// <summary>The renderers that wear the transport skin (the envelope).</summary>
    public List<MeshRenderer> rendererList = new();

    /// <summary>The envelope of each transport skin, by its sequence number.</summary>
    public List<Mesh> skinMeshList = new();

    /// <summary>The pad that notices the truck; it stays on the ground while the transport flies.</summary>
    public Transform? trigger;
    public float stopInteractDist = 3f;
    public Transform? receiveWoodPos;
    public Transform? trunkGroup;
    public Vector3 trunkSize = new(0.8f, 0.4f, 0.4f);
    public (int X, int Y, int Z) packCapacity = (2, 5, 3);
    public float trunkSpawnDelay = 0.5f;
    public float trunkSpawnInterval = 0.2f;
    public int trunkSpawnAmount = 4;
    public float launchAnimTime = 0.6f;
    public string upAnimName = HotAirClip.UpClip;
    public string downAnimName = HotAirClip.DownClip;
    public TransportState state = TransportState.Locked;
    public float moveSpeed = 10f;
    public int capacity = 300;

    /// <summary>Colour the envelope takes while the station is locked.</summary>
    public Color lockedTint = Color.FromHex("#9AA3AD");

    private readonly List<GameObject> _pile = new(32);
    private readonly TransportData _saved = new();
    private Vector3 originPos;
    private Vector3 targetPos;
    private float moveTime;
    private float moveTimer;
    private HotAirClip? _clip;
    private PlayerProp? _prop;
    private bool isInited;
    private bool isInteracting;
    private bool isPlayerStay;
    private bool _started;
    private ItemPopup? itemPopup;
    private Action<UpgradeType, int>? _onUpgrade;
    private Action<UpgradeType>? _onEquip;
    // The basket's pile grows on timers of the frame update and the launch waits on one, so an unloading
    // makes no garbage: -1 while nothing is due.
    private float _pileIn = -1f;
    private float _launchIn = -1f;

    /// <summary>Trunks the basket shows at most.</summary>
    public int MaxPackSize => packCapacity.X * packCapacity.Y * packCapacity.Z;

    /// <summary>Trunks the basket shows now.</summary>
    public int PileCount => _pile.Count;

    /// <summary>Seconds one way of the flight, fixed when the level starts.</summary>
    public float MoveTime => moveTime;

    /// <summary>Seconds into the current flight.</summary>
    public float MoveTimer => moveTimer;

    /// <summary>Where the balloon parks.</summary>
    public Vector3 OriginPos => originPos;

    /// <summary>Some of the truck is on the pad.</summary>
    public bool IsPlayerOnPad => trigger != null && trigger.GameObject.GetComponent<BuildingTrigger>() is { IsPlayerInside: true };

    /// <summary>The pad is listening for the truck.</summary>
    public bool IsTriggerOn => trigger != null && trigger.GameObject.ActiveSelf;

    /// <summary>The unlock offer this station opened, while it is open.</summary>
    public ItemPopup? OpenPopup => itemPopup != null && IsAlive(itemPopup) && !itemPopup.IsClosing && itemPopup.transport == this ? itemPopup : null;

    /// <inheritdoc/>
    public Vector3 Position => Transform.Position;

    /// <summary>Unlocking costs nothing on the first two islands or with ads removed; otherwise a coupon or an ad.</summary>
    public static bool IsUnlockFree => PlayerPrefsManager.CurrentLevel is 0 or 1 || PlayerPrefsManager.IsRemovedAd || PlayerPrefsManager.IsVipRemovedAd;

    /// <summary>A truck with trunks driving onto the pad now would unload (or be offered a free unlock).</summary>
    public bool CanTakeLoad => isInited && IsTriggerOn && !isInteracting && (state == TransportState.Idle || (state == TransportState.Locked && IsUnlockFree));

    /// <summary>Still locked, and a truck with trunks driving onto the pad now would be offered the unlock (free or not).</summary>
    public bool OffersUnlock => isInited && IsTriggerOn && !isInteracting && state == TransportState.Locked;

    private static LevelManager? Level => LevelManager.TryGetInstance(out var level) ? level : null;

    private static PlayerController? Player => Level?.player;

    /// <inheritdoc/>
    public void Init(int id, TransportData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        isInited = true;
        this.id = id;

        // The basket's pile comes from the pool without building trunks in play, and filling it once here
        // sizes the lists it uses, so an unloading in play makes no garbage.
        if (PoolManager.TryGetInstance(out var pool))
        {
            pool.Reserve(PrefabType.PackedTrunk, pool.CachedCount(PrefabType.PackedTrunk) + MaxPackSize);
            SpawnTrunk(MaxPackSize);
            ClearPack();
        }

        SnapOntoSurface();
        state = Enum.IsDefined(data.State) ? data.State : TransportState.Locked;
        moveTimer = MathF.Max(0f, data.Timer);
        ApplySkin();
        if (state == TransportState.ToSell)
        {
            SpawnTrunk(MaxPackSize);
        }

        if (state is TransportState.ToSell or TransportState.Return)
        {
            SetTriggerOn(false);
            _clip?.Play(upAnimName, atEnd: true);
        }
    }

    /// <inheritdoc/>
    public TransportData GetSavedData()
    {
        _saved.State = state;
        _saved.Timer = moveTimer;
        return _saved;
    }

    /// <summary>The unlock offer granted its reward: the station opens and the unloading starts on the next frame.</summary>
    public void Unlock()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Unlock {0}", id));
        itemPopup = null;
        isPlayerStay = true;
        ChangeState(TransportState.Idle);
        moveTimer = 0f;
        ApplySkin();
        if (TryGetMap(out var map))
        {
            map.OnTransportUnlock(id);
        }
    }

    /// <inheritdoc/>
    public void OnPlayerEnter()
    {
        var player = Player;
        if (!isInteracting && !isPlayerStay && player != null && player.packedTrunkAmount > 0)
        {
            isPlayerStay = true;
        }
    }

    /// <inheritdoc/>
    public void OnPlayerExit()
    {
        if (isInteracting)
        {
            return;
        }

        isPlayerStay = false;
        Player?.UpdateInteractSlilder(1f);
        ClosePopup();
    }

    /// <summary>The truck's sale into this station is over: the balloon rises and sets off.</summary>
    public void OnPlayerEndSell()
    {
        Log.Debug("OnPlayerEndSell");
        if (Player is { } player && ReferenceEquals(player.transport, this))
        {
            player.transport = null;
        }

        _clip?.Play(upAnimName);
        _launchIn = launchAnimTime;
    }

    /// <summary>The local position of pile slot <paramref name="index"/>.</summary>
    public Vector3 GetTrunkPos(int index)
    {
        int x = Math.Max(packCapacity.X, 1);
        int layer = Math.Max(x * Math.Max(packCapacity.Z, 1), 1);
        int j = index % layer;
        return new Vector3((trunkSize.X * (j % x)) - (trunkSize.X * x * 0.25f), trunkSize.Y * (index / layer), -trunkSize.Z * (j / x));
    }

    /// <summary>Adds up to <paramref name="count"/> trunks to the basket, never beyond <see cref="MaxPackSize"/>.</summary>
    public void SpawnTrunk(int count)
    {
        if (trunkGroup == null || !PoolManager.TryGetInstance(out var pool))
        {
            return;
        }

        for (int i = 0; i < count && _pile.Count < MaxPackSize; i++)
        {
            var trunk = pool.DequeueOne(PrefabType.PackedTrunk, trunkGroup);
            if (trunk == null)
            {
                return;
            }

            trunk.Transform.LocalPosition = GetTrunkPos(_pile.Count);
            trunk.Transform.LocalRotation = Quaternion.Identity;
            trunk.Transform.LocalScale = Vector3.One;
            _pile.Add(trunk);
        }
    }

    /// <summary>Empties the basket back into the pool.</summary>
    public void ClearPack()
    {
        PoolManager.TryGetInstance(out var pool);
        for (int i = 0; i < _pile.Count; i++)
        {
            if (pool != null)
            {
                pool.RecycleOne(PrefabType.PackedTrunk, _pile[i]);
            }
            else
            {
                GameObject.Destroy(_pile[i]);
            }
        }

        _pile.Clear();
    }

    /// <summary>Puts a skin's envelope on every skinned renderer; a locked station wears it greyed.</summary>
    public void SetSkin(Mesh? mesh)
    {
        for (int i = 0; i < rendererList.Count; i++)
        {
            if (mesh != null)
            {
                rendererList[i].Mesh = mesh;
            }

            rendererList[i].ColorOverride = state == TransportState.Locked ? lockedTint : null;
        }
    }

    /// <summary>The envelope of the equipped transport skin (its sequence number clamped into the list).</summary>
    public Mesh? GetCurrSkinMesh()
    {
        if (skinMeshList.Count == 0)
        {
            return null;
        }

        int seq = SkinManager.TryGetInstance(out var skins) && UpgradeManager.HasInstance ? skins.GetCurrSeqId(UpgradeType.Transport) : 0;
        return skinMeshList[Math.Clamp(seq, 0, skinMeshList.Count - 1)];
    }

    public void ChangeState(TransportState next) => state = next;

    protected override void Awake()
    {
        _clip = GetComponentInChildren<HotAirClip>();
        if (trigger != null && Transform.Parent is { } parent)
        {
            // The pad stays on the ground while the balloon flies.
            trigger.SetParent(parent, true);
        }
    }

    protected override void OnEnable()
    {
        _onUpgrade ??= OnUpgradeLevel;
        _onEquip ??= OnEquipChanged;
        EventDispatcher.instance.AddListener(EventName.UPGRADE_LEVEL, _onUpgrade);
        EventDispatcher.instance.AddListener(EventName.EQUIP_CHANGED, _onEquip);
    }

    protected override void OnDisable()
    {
        if (_onUpgrade != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UPGRADE_LEVEL, _onUpgrade);
        }

        if (_onEquip != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.EQUIP_CHANGED, _onEquip);
        }
    }

    protected override void OnDestroy()
    {
        if (trigger != null && GameObject.IsAlive(trigger.GameObject))
        {
            GameObject.Destroy(trigger.GameObject);
        }
    }

    protected override void Update()
    {
        if (!isInited)
        {
            return;
        }

        if (!_started)
        {
            StartFlightPlan();
        }

        UpdateTimers(Engine.Clock.DeltaTime);
        _clip?.Tick(Engine.Clock.DeltaTime);

        switch (state)
        {
            case TransportState.Locked:
                if (isPlayerStay)
                {
                    isInteracting = true;
                    isPlayerStay = false;
                    if (UIManager.TryGetInstance(out var ui))
                    {
                        itemPopup = ui.OpenItemPopup(this);
                    }
                }

                break;
            case TransportState.Idle:
                if (isPlayerStay)
                {
                    isPlayerStay = false;
                    BeginUnloading();
                }

                break;
            case TransportState.ToSell:
                moveTimer += Engine.Clock.DeltaTime;
                if (moveTimer < moveTime)
                {
                    Transform.Position = Vector3.Lerp(originPos, targetPos, Math.Clamp(moveTimer / moveTime, 0f, 1f));
                }
                else
                {
                    ChangeState(TransportState.Return);
                    moveTimer = 0f;
                    ClearPack();
                }

                break;
            case TransportState.Return:
                moveTimer += Engine.Clock.DeltaTime;
                if (moveTimer < moveTime)
                {
                    Transform.Position = Vector3.Lerp(targetPos, originPos, Math.Clamp(moveTimer / moveTime, 0f, 1f));
                }
                else
                {
                    ChangeState(TransportState.Idle);
                    moveTimer = 0f;
                    SetTriggerOn(true);
                    Transform.Position = originPos;
                    _clip?.Play(downAnimName);
                }

                break;
        }

        if (isInteracting && trigger != null && Player is { } player)
        {
            var d = player.Transform.Position - trigger.Position;
            if ((d.X * d.X) + (d.Z * d.Z) > stopInteractDist * stopInteractDist)
            {
                isInteracting = false;

                // A truck that slipped off the pad sideways while the offer was open left without an exit the
                // station heard: the offer closes once the truck is both away and off the pad.
                if (state == TransportState.Locked && !IsPlayerOnPad)
                {
                    ClosePopup();
                }
            }
        }
    }

    // The flight is planned once, before the first frame: it keeps its length until the level loads again.
    private void StartFlightPlan()
    {
        _started = true;
        RefreshProps();
        originPos = Transform.Position;
        var shop = Level?.baseShip?.sellShop;
        var to = shop != null ? shop.Transform.Position : originPos;
        targetPos = new Vector3(to.X, originPos.Y, to.Z);
        float ground = new Vector2(targetPos.X - originPos.X, targetPos.Z - originPos.Z).Length();
        moveTime = moveSpeed > 0f ? ground / moveSpeed : 0f;

        // A restart in the middle of a flight resumes it where it was.
        if (state == TransportState.ToSell && moveTime > 0f)
        {
            Transform.Position = Vector3.Lerp(originPos, targetPos, Math.Clamp(moveTimer / moveTime, 0f, 1f));
        }
        else if (state == TransportState.Return && moveTime > 0f)
        {
            Transform.Position = Vector3.Lerp(targetPos, originPos, Math.Clamp(moveTimer / moveTime, 0f, 1f));
        }
    }

    private void RefreshProps()
    {
        _prop ??= Player?.GetComponent<PlayerProp>();
        if (_prop == null)
        {
            return;
        }

        if (_prop.TransportSpeed > 0f)
        {
            moveSpeed = _prop.TransportSpeed;
        }

        if (_prop.TransportCapacity > 0)
        {
            capacity = _prop.TransportCapacity;
        }
    }

    // The truck sells into the basket. A sale that cannot start (no stored wood) leaves the pad listening,
    // so the station is never stuck with its trigger off.
    private void BeginUnloading()
    {
        var player = Player;
        if (player == null || PlayerPrefsManager.WoodValue <= 0)
        {
            return;
        }

        player.BeginSell(receiveWoodPos != null ? receiveWoodPos.Position : Transform.Position, capacity);
        if (!player.isSelling)
        {
            return;
        }

        isInteracting = true;
        SetTriggerOn(false);
        player.transport = this;
        _pileIn = trunkSpawnDelay;
    }

    private void UpdateTimers(float dt)
    {
        if (_pileIn >= 0f)
        {
            _pileIn -= dt;
            if (state != TransportState.Idle || _pile.Count >= MaxPackSize)
            {
                _pileIn = -1f;
            }
            else if (_pileIn < 0f)
            {
                SpawnTrunk(trunkSpawnAmount);
                _pileIn = _pile.Count < MaxPackSize ? trunkSpawnInterval : -1f;
            }
        }

        if (_launchIn >= 0f)
        {
            _launchIn -= dt;
            if (_launchIn < 0f)
            {
                _launchIn = -1f;
                ChangeState(TransportState.ToSell);
                moveTimer = 0f;
            }
        }
    }

    private void SetTriggerOn(bool on) => trigger?.GameObject.SetActive(on);

    private void ClosePopup()
    {
        var popup = OpenPopup;
        itemPopup = null;
        popup?.Close(false);
    }

    private void ApplySkin() => SetSkin(GetCurrSkinMesh());

    private void OnUpgradeLevel(UpgradeType type, int cardId)
    {
        _ = cardId;
        if (type == UpgradeType.Transport)
        {
            RefreshProps();
        }
    }

    private void OnEquipChanged(UpgradeType type)
    {
        if (type != UpgradeType.Transport)
        {
            return;
        }

        // The new skin's numbers: its row is read afresh here, whichever listener hears the change first.
        _prop ??= Player?.GetComponent<PlayerProp>();
        _prop?.UpdatePropEntity(type);
        RefreshProps();
        ApplySkin();
        if (state is TransportState.Idle or TransportState.Locked && _started)
        {
            // A station on its pad plans its next flights at the new speed; one in the air finishes at the old.
            float ground = new Vector2(targetPos.X - originPos.X, targetPos.Z - originPos.Z).Length();
            moveTime = moveSpeed > 0f ? ground / moveSpeed : 0f;
        }
    }

    private bool TryGetMap(out MapManager map)
    {
        map = GetComponentInParent<MapManager>()!;
        return map != null;
    }

    // Placed off the walkable surface by its content, the station moves to the nearest ground its pad fits on.
    private void SnapOntoSurface()
    {
        if (!TryGetMap(out var map) || map.navSurface?.Grid is not { } grid)
        {
            return;
        }

        var pad = trigger != null ? trigger.Position : Transform.Position;
        if (grid.IsWalkable(pad, PadRadius))
        {
            return;
        }

        if (grid.TryClosestPoint(pad, PadRadius, 200f, out var closest))
        {
            var shift = new Vector3(closest.X - pad.X, 0f, closest.Z - pad.Z);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[TransportController] station {0} at ({1:0.##}, {2:0.##}) is off the walkable ground; moved to ({3:0.##}, {4:0.##})", id, pad.X, pad.Z, closest.X, closest.Z));
            Transform.Position += shift;
            if (trigger != null && !trigger.IsChildOf(Transform))
            {
                trigger.Position += shift;
            }
        }
    }
}
