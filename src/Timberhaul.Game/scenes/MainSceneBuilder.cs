using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Core.Audio;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The game scene "Main" as a level designer lays it out: light and sky, the sea, the managers with their
/// tuning values and one map template per level, the base ship moored at the island's landing, the
/// truck on the landing and the camera rig following it. Yields its progress for the loading screen.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>Where the ship lies: its island side just off the landing (z = 0), its gangway reaching onto the grass.</summary>
    public static readonly Vector3 BaseShipPosition = new(0f, 0f, -(BaseShipModel.HalfWidth + 2.3f));

    /// <summary>Where the truck starts: on the ship's deck (level with the grass), facing the gangway.</summary>
    public static readonly Vector3 TruckStartPosition = BaseShipPosition + BaseShipModel.TruckStartLocal;

    private static readonly Material ModelMaterial = new("Model", Color.White);

    public static IEnumerable<float> Build(Scene scene)
    {
        var engine = Engine.Require();
        SetLook(engine.RenderSettings);
        AddSun();
        AddSea();
        yield return 0.05f;

        var debug = new GameObject(nameof(DebugManager)).AddComponent<DebugManager>();
        var options = engine.Services.TryGet<GameOptions>();
        debug.devKeys = options?.DeveloperKeys ?? false;
        DebugSwitches.Apply(debug, options?.DebugSwitches ?? Array.Empty<string>());
        new GameObject(nameof(PlayerPrefsManager)).AddComponent<PlayerPrefsManager>();
        var graphics = new GameObject(nameof(Services.Graphics.GraphicsHelper)).AddComponent<Services.Graphics.GraphicsHelper>();
        graphics.androidGpuList = Services.Graphics.GraphicsHelper.LoadWeakGpus();
        graphics.gpuName = options?.RendererName ?? string.Empty;
        graphics.runQuality = options?.Quality;
        new GameObject(nameof(Services.Settings.SettingsManager)).AddComponent<Services.Settings.SettingsManager>();

        // The long steps each get a loading frame of their own, so the bar moves steadily.
        yield return 0.07f;

        AddSound(engine);
        yield return 0.1f;

        var timeBank = new GameObject(nameof(TimeBankManager));
        timeBank.AddComponent<TimeBankManager>();

        // Checks the device clock against the network time server on its own thread while the scene lives.
        timeBank.AddComponent<TimeChecker>();
        new GameObject(nameof(ItemManager)).AddComponent<ItemManager>().itemPrefabList.AddRange(PickupTemplates.ItemPrefabs());
        new GameObject(nameof(SkinManager)).AddComponent<SkinManager>();
        var roster = new GameObject(nameof(Workers.WorkerManager)).AddComponent<Workers.WorkerManager>();
        roster.trialDataList.AddRange(Workers.WorkerRoster.TrialData());
        CompanionTemplates.Attach(roster);
        roster.transportWorkerPrefab = TransportWorkerTemplate.Worker;
        ShopCatalog.Build();
        new GameObject(nameof(Economy.Buffs.BuffManager)).AddComponent<Economy.Buffs.BuffManager>();
        yield return 0.11f;

        var hud = HudBuilder.Build();
        yield return 0.12f;

        AdManagerBuilder.Build();
        new GameObject(nameof(DevLevelKeys)).AddComponent<DevLevelKeys>();
        new GameObject(nameof(TreeDevKeys)).AddComponent<TreeDevKeys>();
        var pool = new GameObject(nameof(PoolManager)).AddComponent<PoolManager>();
        pool.prefabDataList.Add(new PrefabData { type = PrefabType.WoodItem, prefab = TreeTemplates.WoodItem, startCacheAmount = 24, maxCacheAmount = 200 });
        pool.prefabDataList.Add(new PrefabData { type = PrefabType.PackedTrunk, prefab = TruckTemplate.PackedTrunk, startCacheAmount = 40, maxCacheAmount = 400 });
        pool.uiPoolParent = hud.animPanelMid?.Transform;
        pool.prefabDataList.Add(new PrefabData { type = PrefabType.FlyCoin, prefab = HudTemplates.FlyCoin, startCacheAmount = 8, maxCacheAmount = 40 });
        pool.prefabDataList.Add(new PrefabData { type = PrefabType.FlyGem, prefab = HudTemplates.FlyGem, startCacheAmount = 4, maxCacheAmount = 20 });

        var ship = AddBaseShip();
        yield return 0.13f;

        var truck = AddTruck();
        yield return 0.14f;

        var sky = SkyTemplates.Create(truck.Transform);
        graphics.skyCloudHigh = sky.cloudGroup1?.GameObject;
        graphics.skyCloudLow = sky.cloudGroup2?.GameObject;
        var camera = AddCamera(truck);
        yield return 0.15f;

        var levels = new GameObject(nameof(LevelManager));
        var level = levels.AddComponent<LevelManager>();
        level.levelDataTable = LevelDataTable.Load();
        level.mapSpawnPos = Vector3.Zero;
        level.levelProgressDiscount = 0.9f;

        // Wide enough for the corners of a 16:9 view from the follow camera, so trees never pop in at the sides.
        level.visibleRangeX = new Vector2(-24f, 24f);
        level.levelResetCD = 10;
        level.levelEnterLimit = 5;
        level.saveGameInterval = 3f;
        level.saveTreeInterval = 10f;
        level.treeRespawnTime = 60f;
        level.gameStartDelay = 2f;
        level.coinOutputId = 1;
        level.player = truck;
        level.baseShip = ship;
        level.camera = camera;
        level.gameSceneName = GameBootstrap.MainScene;
        level.upgradeEffect = new EffectData { prefab = UpgradeEffectTemplate.Prefab, position = new Vector3(0f, 1f, 3.2f), lifetime = UpgradeEffectTemplate.Lifetime };
        yield return 0.25f;

        var islands = IslandDescriptions.LoadAll();
        level.treeList = TreeCatalog.CreateTreeList(islands.Count);
        for (int i = 0; i < islands.Count; i++)
        {
            level.mapPrefabList.Add(MapTemplates.Create(islands[i].Island, islands[i].Text, level.treeList));
            yield return 0.25f + (0.75f * (i + 1) / islands.Count);
        }

        level.mapScenePrefab = WorldMapTemplate.Create(islands);
    }

    // The sound table (synthesised once per seed, which takes a loading step of its own) and the music.
    private static void AddSound(Engine engine)
    {
        var go = new GameObject(nameof(AudioManager));
        var audio = go.AddComponent<AudioManager>();
        GameSounds.Configure(audio, engine.Services.TryGet<GameOptions>()?.Seed ?? 0);
        // Effects leave room for each other, the motor and the music, so a saw hit over a pickup and a coin does not clip.
        audio.audioSource = go.AddComponent<AudioSource>();
        audio.audioSource.Volume = 0.55f;
        audio.audioSourceUI = go.AddComponent<AudioSource>();
        audio.audioSourceUI.Volume = 0.7f;
        go.AddComponent<LevelMusic>().volume = 0.25f;
    }

    private static void SetLook(RenderSettings look)
    {
        look.SkyTop = Color.FromHex("#5DB8F0");
        look.SkyHorizon = Color.FromHex("#CDEBFA");
        look.AmbientSky = Color.FromHex("#8FB3D9");
        look.AmbientGround = Color.FromHex("#6B7A5A");
        look.FogColor = Color.FromHex("#CDEBFA");
        // Light haze from just past the truck; the follow camera keeps it there as its view distance changes.
        look.FogStart = 34f;
        look.FogEnd = 120f;
    }

    private static void AddSun()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = Color.FromHex("#FFF1D6");
        light.Intensity = 1f;

        // From the upper left, a little from behind the camera, about 30° above the horizon.
        float elevation = 30f * MathUtil.Deg2Rad;
        var horizontal = Vector2.Normalize(new Vector2(1f, 0.55f));
        var travel = new Vector3(horizontal.X * MathF.Cos(elevation), -MathF.Sin(elevation), horizontal.Y * MathF.Cos(elevation));
        sun.Transform.Rotation = MathUtil.LookRotation(travel, Vector3.UnitY);
    }

    private static void AddSea()
    {
        var sea = new GameObject("Sea");
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaModel.Mesh;
        renderer.Material = ModelMaterial;
    }

    private static BaseShip AddBaseShip()
    {
        var ship = BaseShipModel.Create(BaseShipPosition);
        if (ship.factoryBuilding != null)
        {
            FactoryRig.AddTo(ship.factoryBuilding);
        }

        if (ship.skinBuilding != null)
        {
            TransportTemplate.AddShow(ship.skinBuilding);
        }

        return ship;
    }

    private static PlayerController AddTruck()
    {
        var go = Engine.Require().Instantiate(TruckTemplate.Truck);
        go.Name = "Player";
        go.Transform.Position = TruckStartPosition;
        var player = go.GetComponent<PlayerController>()!;
        player.playerInitPos = TruckStartPosition;
        player.groundHeight = TruckStartPosition.Y;
        player.joystick = new GameObject(nameof(OnScreenJoystick)).AddComponent<OnScreenJoystick>();
        return player;
    }

    // The rig keeps the level's camera controller; the follow view behind the truck moves the camera.
    private static CameraController AddCamera(PlayerController truck)
    {
        var rig = new GameObject("CameraRig");
        var controller = rig.AddComponent<CameraController>();

        // The ship/land blend closes 6 % of its gap a frame (about two seconds from view to view); the anchor
        // moves start and end softly.
        controller.camLerpSpeed = 0.06f;
        controller.zoomAnimCurve = AnimationCurve.EaseInOut();
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.SetParent(rig.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        camera.FarClip = 400f;
        var follow = cameraObject.AddComponent<FollowCamera>();
        follow.target = truck.Transform;
        follow.player = truck;
        // The stick follows the follow view's heading (the rig's), never the camera on its way to an anchor.
        truck.moveReference = rig.Transform;

        // After the follow camera, so shakes ride on the pose it has just set.
        cameraObject.AddComponent<CameraShaker>();
        return controller;
    }
}
