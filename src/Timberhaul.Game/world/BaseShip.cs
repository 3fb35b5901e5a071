using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The ship moored at the island: six buildings on its deck, four fans turning at its stern, the
/// anchors other parts of the game use (the sell shop's receive point, the transport worker's spawn and
/// rest points) and the early-game guide that points the truck to the sell shop, the upgrade building
/// and the map building in turn.
/// </summary>
public sealed class BaseShip : Component
{
    public BuildingController? sellShop;
    public BuildingController? upgradeBuilding;
    public BuildingController? factoryBuilding;
    public BuildingController? mapBuilding;
    public BuildingController? skinBuilding;
    public BuildingController? workerBuilding;

    /// <summary>Marker shown over the map building when the island is done.</summary>
    public GameObject? mapGuide;

    /// <summary>Rest point of the transport worker.</summary>
    public Transform? workerPosD;

    /// <summary>Spawn point of the transport worker.</summary>
    public Transform? workerSpawnPosD;

    /// <summary>The four fans; the first and third turn one way, the second and fourth the other.</summary>
    public List<Transform> shipFanList = new();

    /// <summary>Degrees per second.</summary>
    public float fanRotateSpeed = 60f;

    /// <summary>
    /// Runs the unlock show by itself after the level's start delay, for a scene without the panel
    /// manager's start-up queue (which otherwise runs it as its first action).
    /// </summary>
    public bool runUnlockShowOnStart;

    private readonly Vector3 fanRoateAxis = new(1f, 0f, 0f);
    private readonly List<Quaternion> _fanRestRotations = new();
    private LevelManager? levelManager;
    private PlayerController? player;
    private float _fanAngle;
    private Transform? _guideTarget;

    private PlayerController? Player => player ??= levelManager?.player ?? (LevelManager.TryGetInstance(out var level) ? level.player : null);

    /// <summary>True once the buildings were initialised for this level.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Where the truck's guide arrow points; none when no guide runs.</summary>
    public Transform? GuideTarget => Player != null ? Player.guideTarget : _guideTarget;

    /// <summary>A guide target is set.</summary>
    public bool IsGuideTargetEnabled => GuideTarget != null;

    /// <summary>The sell shop's receive point (where sold trunks fly to).</summary>
    public Transform? SellReceivePoint => sellShop?.receiveWoodPos;

    /// <summary>The sell shop's trigger.</summary>
    public Transform? SellTrigger => sellShop?.trigger;

    /// <summary>Called by the level manager at the end of its creation step.</summary>
    public void InitBuildings()
    {
        sellShop?.Init();
        upgradeBuilding?.Init();
        factoryBuilding?.Init();
        mapBuilding?.Init();
        skinBuilding?.Init();
        workerBuilding?.Init();
        IsInitialized = true;
    }

    /// <summary>The building of a type; none for <see cref="BuildingType.Pet"/>.</summary>
    public BuildingController? GetBuilding(BuildingType type) => type switch
    {
        BuildingType.Sell => sellShop,
        BuildingType.Upgrade => upgradeBuilding,
        BuildingType.Factory => factoryBuilding,
        BuildingType.Map => mapBuilding,
        BuildingType.Skin => skinBuilding,
        BuildingType.Worker => workerBuilding,
        _ => null,
    };

    /// <summary>The highest reached level is at least the building's unlock level.</summary>
    public bool IsBuildingUnlocked(BuildingType type)
    {
        var building = GetBuilding(type);
        return building != null && PlayerPrefsManager.MaxReachedLevel >= building.buildingData.unlockLevel;
    }

    /// <summary>The authored data of a building; none for <see cref="BuildingType.Pet"/>.</summary>
    public BuildingData? GetBuildingData(BuildingType type) => GetBuilding(type)?.buildingData;

    /// <summary>Runs the unlock shows of the factory, skin and worker buildings (all three are asked); true when one started.</summary>
    public bool CheckShowUnlockEffect()
    {
        bool factory = factoryBuilding != null && factoryBuilding.CheckShowUnlockEffect();
        bool skin = skinBuilding != null && skinBuilding.CheckShowUnlockEffect();
        bool worker = workerBuilding != null && workerBuilding.CheckShowUnlockEffect();
        return factory || skin || worker;
    }

    /// <summary>Points the truck to the building of the stored guide step.</summary>
    public void EnableGuideTarget()
    {
        switch ((ShipGuideStep)PlayerPrefsManager.GuideStep)
        {
            case ShipGuideStep.SellShop:
                Guide(sellShop);
                break;
            case ShipGuideStep.UpgradeBuilding:
                Guide(upgradeBuilding);
                break;
            case ShipGuideStep.MapBuilding:
                // Never towards a building that would only show its lock panel.
                if (mapBuilding != null && mapBuilding.CheckOpensForTravel())
                {
                    Guide(mapBuilding);
                    mapGuide?.SetActive(true);
                }

                break;
        }
    }

    /// <summary>Clears the guide: no target, idle markers on the guided buildings.</summary>
    public void DisableGuideTarget()
    {
        SetGuideTarget(null);
        sellShop?.PlayTriggerAnim(false);
        upgradeBuilding?.PlayTriggerAnim(false);
        mapBuilding?.PlayTriggerAnim(false);
    }

    /// <summary>Sets (or with null clears) where the truck's guide arrow points.</summary>
    public void SetGuideTarget(Transform? target)
    {
        _guideTarget = target;
        var truck = Player;
        if (truck != null)
        {
            truck.guideTarget = target;
        }
    }

    protected override void Awake()
    {
        levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
        player = levelManager?.player;
    }

    protected override void Start()
    {
        levelManager ??= LevelManager.TryGetInstance(out var level) ? level : null;
        player ??= levelManager?.player;

        _fanRestRotations.Clear();
        for (int i = 0; i < shipFanList.Count; i++)
        {
            _fanRestRotations.Add(shipFanList[i] != null ? shipFanList[i].LocalRotation : Quaternion.Identity);
        }

        mapGuide?.SetActive(false);
        if (levelManager != null && levelManager.CurrentLevel == 0 && levelManager.GetLevelStar(0) >= 3 && mapBuilding != null && mapBuilding.CheckOpensForTravel())
        {
            mapGuide?.SetActive(true);
            mapBuilding?.PlayTriggerAnim(true);
        }

        if (runUnlockShowOnStart)
        {
            Invoke(() => CheckShowUnlockEffect(), levelManager?.gameStartDelay ?? 0f);
        }
    }

    protected override void Update()
    {
        _fanAngle = (_fanAngle + (fanRotateSpeed * Engine.Clock.DeltaTime)) % 360f;
        float radians = _fanAngle * (MathF.PI / 180f);
        var forward = Quaternion.CreateFromAxisAngle(fanRoateAxis, radians);
        var backward = Quaternion.CreateFromAxisAngle(fanRoateAxis, -radians);
        for (int i = 0; i < shipFanList.Count && i < _fanRestRotations.Count; i++)
        {
            var fan = shipFanList[i];
            if (fan != null)
            {
                fan.LocalRotation = _fanRestRotations[i] * (i % 2 == 0 ? forward : backward);
            }
        }
    }

    private void Guide(BuildingController? building)
    {
        if (building == null)
        {
            return;
        }

        building.PlayTriggerAnim(true);
        SetGuideTarget(building.trigger);
    }
}
