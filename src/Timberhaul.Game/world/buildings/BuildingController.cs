using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// One building of the base ship. It opens for good once the highest reached level gets to its unlock
/// level (the stored "UNLOCK_{type}" flag records that the first unlock was seen, so its show plays once),
/// looks see-through while locked, and reacts to the truck driving onto the glowing pad in front of it:
/// the sell shop starts the sale, the other buildings open their panel, a locked one its lock panel.
/// The map building also opens, for this level, as soon as the next island is unlocked: there is somewhere
/// to sail to before the player has reached its unlock level.
/// Driving more than <see cref="closePanelDist"/> away from the pad ends the visit; the distance is
/// measured to the nearest point of the truck's body, which touches the pad while its origin is still
/// several units short of it.
/// </summary>
public sealed class BuildingController : Component, IPlayerTriggerTarget
{
    public const string UnlockedSuffix = " UNLOCKED";

    // ------------------------------------------------------------------ tuning

    public BuildingData buildingData = new();

    /// <summary>Ground distance from the trigger at which a panel or interaction ends.</summary>
    public float closePanelDist = 3f;

    /// <summary>The building's models; every renderer below gets the open or the locked look.</summary>
    public Transform? modelGroup;

    /// <summary>The trigger object on the ground in front of the building.</summary>
    public Transform? trigger;

    /// <summary>Clip player of the trigger's ground marker.</summary>
    public TriggerMarkerClip? triggerAnim;

    /// <summary>The open look; taken from the models when not set.</summary>
    public Material? opaqueMat;

    /// <summary>The locked look; a see-through copy of the open look when not set.</summary>
    public Material? transparentMat;

    /// <summary>Where sold trunks fly to (the sell shop).</summary>
    public Transform? receiveWoodPos;

    /// <summary>Seconds the truck takes to drive into its parking pose.</summary>
    public float playerMoveTime = 1f;

    /// <summary>Where the truck parks while the panel is open.</summary>
    public Transform? playerPos;

    /// <summary>What the camera looks at while the panel is open.</summary>
    public Transform? lookAtPos;

    /// <summary>Camera anchors while the panel is open (the first one is used).</summary>
    public List<Transform> cameraPosList = new();

    public float unlockAnimDelay = 0.5f;

    public float showUnlockBannerDelay = 0.5f;

    public float unlockAnimTime = 1.5f;

    /// <summary>Camera anchor of the unlock show.</summary>
    public Transform? unlockCameraPos;

    /// <summary>Clip player of the unlock show.</summary>
    public BuildingUnlockClip? buildingAnim;

    /// <summary>Open; also authored: a building marked unlocked is open from the start.</summary>
    public bool isUnlocked;

    /// <summary>This start is the first one at which the building is seen unlocked.</summary>
    public bool isFirstUnlocked;

    // ------------------------------------------------------------------ state

    private readonly List<MeshRenderer> _renderers = new();
    private bool isPanelOpened;
    private bool isInteracting;
    private BuildingLockPanel? lockPanel;
    private LevelManager? levelManager;
    private BaseShip? ship;
    private Action<PanelType>? _onClosePanel;
    private PlayerController? _bodyOf;
    private Collider? _body;

    public BuildingType Type => buildingData.type;

    /// <summary>"UNLOCK_{type name}".</summary>
    public string UnlockKey => UserData.Key(UserData.UNLOCK, Type.ToString());

    /// <summary>The stored flag: the building has been seen unlocked.</summary>
    public bool IsUnlockedSave
    {
        get => PlayerPrefsManager.Store.GetInt(UnlockKey, 0) == 1;
        set => PlayerPrefsManager.Store.SetInt(UnlockKey, value ? 1 : 0);
    }

    /// <summary>The truck entered and has not yet driven beyond <see cref="closePanelDist"/>.</summary>
    public bool IsPanelOpened => isPanelOpened;

    /// <summary>A panel visit runs; the trigger opens nothing until the truck has driven away.</summary>
    public bool IsInteracting => isInteracting;

    /// <summary>The models show the open look.</summary>
    public bool IsModelOpaque { get; private set; } = true;

    /// <summary>The lock panel this building opened last.</summary>
    public BuildingLockPanel? LockPanel => lockPanel;

    /// <summary>The panel this building opens when unlocked; <see cref="PanelType.Main"/> for the sell shop.</summary>
    public PanelType PanelType => Type switch
    {
        BuildingType.Upgrade => PanelType.Upgrade,
        BuildingType.Factory => PanelType.Factory,
        BuildingType.Map => PanelType.Map,
        BuildingType.Skin => PanelType.Skin,
        BuildingType.Worker => PanelType.Worker,
        _ => PanelType.Main,
    };

    /// <summary>Only the factory, skin and worker buildings have an unlock show.</summary>
    public bool HasUnlockShow => Type is BuildingType.Factory or BuildingType.Skin or BuildingType.Worker;

    private static UIManager Panels => UIManager.Instance;

    // The level's truck, looked up when needed: tests and level loads may swap it after Init.
    private PlayerController? Player => levelManager != null ? levelManager.player : LevelManager.TryGetInstance(out var level) ? level.player : null;

    /// <summary>Unlock state and look from the highest reached level; called by the ship for every building.</summary>
    public void Init()
    {
        levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
        ship ??= GetComponentInParent<BaseShip>();

        if (PlayerPrefsManager.MaxReachedLevel >= buildingData.unlockLevel)
        {
            if (!IsUnlockedSave)
            {
                IsUnlockedSave = true;
                isFirstUnlocked = true;
            }

            isUnlocked = true;

            // A first unlock stays see-through until its show; buildings without a show open at once.
            SetModelOpaque(!isFirstUnlocked || !HasUnlockShow);
        }
        else
        {
            SetModelOpaque(isUnlocked);
        }

        CheckOpensForTravel();
    }

    /// <summary>The map building opens (without a show) once the next island is unlocked; true when it is open.</summary>
    public bool CheckOpensForTravel()
    {
        if (!isUnlocked && Type == BuildingType.Map && LevelManager.TryGetInstance(out var level) && level.IsNextLevelUnlocked)
        {
            isUnlocked = true;
            SetModelOpaque(true);
        }

        return isUnlocked;
    }

    /// <summary>Runs the unlock show of a first-unlocked factory, skin or worker building; true when a show started.</summary>
    public bool CheckShowUnlockEffect()
    {
        if (!isFirstUnlocked || !HasUnlockShow)
        {
            return false;
        }

        if (DebugManager.TryGetInstance(out var debug) && debug.skipUnlockAnim)
        {
            OpenForGood();
            Panels.ShowHintBanner(buildingData.name + UnlockedSuffix, modelGroup ?? Transform);
            return false;
        }

        StartCoroutine(UnlockRoutine());
        return true;
    }

    /// <summary>The truck drove onto the pad.</summary>
    public void OnPlayerEnter()
    {
        if (!isInteracting)
        {
            OpenPanel();
        }
    }

    /// <summary>The truck left the pad.</summary>
    public void OnPlayerExit()
    {
        if (!isInteracting)
        {
            Player?.UpdateInteractSlilder(1f);
        }
    }

    /// <summary>Opens what the building offers: the sale, its panel, or the lock panel while locked.</summary>
    public void OpenPanel()
    {
        isPanelOpened = true;
        SetTriggerGuideAnim(false);

        if (!CheckOpensForTravel())
        {
            isInteracting = true;
            lockPanel = Panels.OpenBuildingLockPanel();
            lockPanel?.Init(buildingData);
            return;
        }

        switch (Type)
        {
            case BuildingType.Sell:
                var wood = PlayerPrefsManager.WoodValue;
                Log.Debug(string.Format(CultureInfo.InvariantCulture, "[BuildingController] Sell wood: {0}", wood));
                if (wood > 0)
                {
                    Player?.BeginSell(receiveWoodPos != null ? receiveWoodPos.Position : Transform.Position, -1);
                }

                break;
            case BuildingType.Factory:
                Panels.OpenPanel(PanelType.Factory);
                break;
            case BuildingType.Map:
                isInteracting = true;
                Panels.OpenMapPanel(false);
                Player?.OnBuildingPanelOpen();
                break;
            case BuildingType.Upgrade:
            case BuildingType.Skin:
            case BuildingType.Worker:
                OpenWithCameraAndParking();
                break;
        }
    }

    /// <summary>Plays the marker's guide clip or its idle clip.</summary>
    public void PlayTriggerAnim(bool isGuide) => triggerAnim?.Play(isGuide ? TriggerMarkerClip.GuideClip : TriggerMarkerClip.IdleClip);

    /// <summary>
    /// Guides the player to this building (or stops): the marker's clip, and the truck's guide arrow
    /// pointing here. The sell shop, upgrade and map buildings are guided by the early-game steps instead.
    /// </summary>
    public void SetTriggerGuideAnim(bool isGuide)
    {
        if (Type is BuildingType.Sell or BuildingType.Upgrade or BuildingType.Map)
        {
            return;
        }

        PlayTriggerAnim(isGuide);
        if (ship == null)
        {
            return;
        }

        if (isGuide)
        {
            ship.SetGuideTarget(trigger);
        }
        else if (trigger != null && ReferenceEquals(ship.GuideTarget, trigger))
        {
            ship.SetGuideTarget(null);
        }
    }

    /// <summary>Gives every renderer under the model group the open or the locked look.</summary>
    public void SetModelOpaque(bool opaque)
    {
        IsModelOpaque = opaque;
        CollectRenderers();
        if (opaqueMat == null)
        {
            for (int i = 0; i < _renderers.Count && opaqueMat == null; i++)
            {
                opaqueMat = _renderers[i].Material;
            }
        }

        if (transparentMat == null && opaqueMat != null)
        {
            transparentMat = opaqueMat.Clone(opaqueMat.Name + " (locked)");
            transparentMat.Transparent = true;
            transparentMat.BaseColor = opaqueMat.BaseColor.WithAlpha(0.35f);
        }

        var material = opaque ? opaqueMat : transparentMat;
        for (int i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Material = material;
        }
    }

    protected override void Awake()
    {
        ship ??= GetComponentInParent<BaseShip>();
    }

    protected override void OnEnable()
    {
        _onClosePanel ??= OnClosePanel;
        EventDispatcher.instance.AddListener(EventName.CLOSE_PANEL, _onClosePanel);
    }

    protected override void OnDisable()
    {
        if (_onClosePanel != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.CLOSE_PANEL, _onClosePanel);
        }
    }

    protected override void Start()
    {
        // The anchors are markers for the designer; the player never sees them.
        playerPos?.GameObject.SetActive(false);
        lookAtPos?.GameObject.SetActive(false);
        unlockCameraPos?.GameObject.SetActive(false);
        for (int i = 0; i < cameraPosList.Count; i++)
        {
            cameraPosList[i]?.GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!isUnlocked && Type == BuildingType.Map)
        {
            // The next island opens in play (at the level's first star); the map building shows it at once.
            CheckOpensForTravel();
        }

        if (!isPanelOpened && !isInteracting)
        {
            return;
        }

        if (!TryGetPlayerDistance(out float distance) || distance <= closePanelDist)
        {
            return;
        }

        if (isPanelOpened)
        {
            isPanelOpened = false;
            if (isUnlocked)
            {
                // The factory panel closes as the truck drives off; so do the stand-ins of the other panels.
                if (PanelType != PanelType.Main)
                {
                    Panels.ClosePanel(PanelType);
                }
            }
            else
            {
                lockPanel?.OnExitBtn();
            }
        }

        isInteracting = false;
    }

    private void OpenWithCameraAndParking()
    {
        isInteracting = true;
        Panels.OpenPanel(PanelType);
        BuildingLinks.BeginZoomIn(cameraPosList.Count > 0 ? cameraPosList[0] : null, lookAtPos);
        var player = Player;
        if (player != null && playerPos != null)
        {
            player.OnEnterBuilding(playerPos, playerMoveTime);
        }

        player?.OnBuildingPanelOpen();
    }

    private IEnumerator UnlockRoutine()
    {
        BuildingLinks.BeginZoomIn(unlockCameraPos, null);
        yield return new WaitForSeconds(unlockAnimDelay);
        OpenForGood();
        buildingAnim?.Play();
        yield return new WaitForSeconds(showUnlockBannerDelay);
        Panels.ShowHintBanner(buildingData.name + UnlockedSuffix, modelGroup ?? Transform);
        yield return new WaitForSeconds(unlockAnimTime);
        BuildingLinks.BeginZoomOut();
        PlayTriggerAnim(true);
        yield return new WaitForSeconds(0.8f);
        Panels.CheckDoAction();
    }

    private void OpenForGood()
    {
        SetModelOpaque(true);
        if (Type == BuildingType.Factory)
        {
            BuildingLinks.SetFactoryActive(true);
        }
    }

    // Any building panel closing releases the truck.
    private void OnClosePanel(PanelType type)
    {
        if ((int)type >= (int)PanelType.Map)
        {
            Player?.OnBuildingPanelClose();
        }
    }

    private bool TryGetPlayerDistance(out float distance)
    {
        distance = 0f;
        var player = Player;
        if (player == null || trigger == null)
        {
            return false;
        }

        var pad = trigger.Position;
        if (!ReferenceEquals(_bodyOf, player))
        {
            _bodyOf = player;
            _body = player.GetComponent<Collider>();
        }

        if (_body == null || !_body.Enabled)
        {
            distance = MyUtils.DistanceXZ(pad, player.Transform.Position);
            return true;
        }

        // The body's point nearest the pad, looked for at the body's own height so only the ground distance counts.
        var shape = _body.GetWorldShape();
        var nearest = shape.ClosestPoint(new Vector3(pad.X, shape.A.Y, pad.Z));
        distance = MyUtils.DistanceXZ(pad, nearest);
        return true;
    }

    private void CollectRenderers()
    {
        _renderers.Clear();
        modelGroup?.GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
    }
}
