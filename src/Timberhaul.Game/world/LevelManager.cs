using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Services;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.World;

/// <summary>
/// Owns one run of the game scene. On creation it decides the kind of start (debug, fresh, continue,
/// level change, update or interrupted-start reset) and restores or rebuilds the saved progress; before
/// the first frame it brings up items and panels, instantiates the level's map and starts the level
/// timer; every frame it drives the periodic saves of the game record (every <see cref="saveGameInterval"/>
/// seconds) and the tree record (every <see cref="saveTreeInterval"/> seconds). Level changes reload the
/// game scene behind the <see cref="LoadingScreen"/>.
/// </summary>
public sealed class LevelManager : MonoSingleton<LevelManager>
{
    /// <summary>Design event of the star count of a level: level, stars.</summary>
    private const string LevelStarEventFormat = "Level_{0:000}_{1:0}";

    // How far past the drivable ground a collider can still reach: the saw's reach and the trees at the shore.
    private const float ReservedGroundMargin = 8f;

    private static readonly WaitForSeconds OneSecond = new(1f);

    // ------------------------------------------------------------------ tuning

    /// <summary>Per-level balancing rows.</summary>
    public LevelDataTable? levelDataTable;

    /// <summary>One map template per level; its count is <see cref="MaxLevel"/>.</summary>
    public List<Prefab> mapPrefabList = new();

    /// <summary>Local position of the instantiated map.</summary>
    public Vector3 mapSpawnPos;

    /// <summary>Share of the trees that counts as a full progress bar.</summary>
    public float levelProgressDiscount = 1f;

    /// <summary>Travel cooldown in seconds given to a level that the player leaves.</summary>
    public int levelResetCD = 10;

    /// <summary>Daily limit of entries into lower levels.</summary>
    public int levelEnterLimit = 5;

    /// <summary>Seconds between periodic saves of the game record.</summary>
    public float saveGameInterval = 3f;

    /// <summary>Seconds between periodic saves of the tree record.</summary>
    public float saveTreeInterval = 10f;

    /// <summary>Distance the truck moves before the visible trees are updated.</summary>
    public float updateDist = 5f;

    /// <summary>Tree visibility window around the truck along x.</summary>
    public Vector2 visibleRangeX = new(-15f, 15f);

    /// <summary>Tree visibility window around the truck along z.</summary>
    public Vector2 visibleRangeZ = new(-20f, 40f);

    /// <summary>Tree kinds of the maps; a slot's kind is its index here.</summary>
    public List<TreeData> treeList = new();

    /// <summary>Seconds before a felled tree grows again.</summary>
    public float treeRespawnTime = 60f;

    /// <summary>Period of the pickup-range check.</summary>
    public float checkPickItemInterval = 0.5f;

    /// <summary>Flight time of dropped wood and coins.</summary>
    public float dropItemFlyTime = 1.5f;

    /// <summary>Delay before play starts.</summary>
    public float gameStartDelay = 2f;

    /// <summary>First level at which the daily reward is offered.</summary>
    public int showDailyRewardLevel = 1;

    /// <summary>Gem price of a buff bought without an ad.</summary>
    public int useBuffGemCost = 10;

    /// <summary>Coin factor column (1 or 2); replaced on creation by the stored remote value "coin_id".</summary>
    public int coinOutputId = 1;

    /// <summary>Effect played on the truck after an upgrade.</summary>
    public EffectData upgradeEffect = new();

    /// <summary>Map scene shown by the world map panel.</summary>
    public Prefab? mapScenePrefab;

    /// <summary>The camera rig.</summary>
    public CameraController? camera;

    /// <summary>The player's truck.</summary>
    public PlayerController? player;

    /// <summary>The base ship.</summary>
    public BaseShip? baseShip;

    /// <summary>The scene reloaded on a level change.</summary>
    public string gameSceneName = "Main";

    // ------------------------------------------------------------------ state

    /// <summary>Trees felled on this map.</summary>
    public int killTreeCount;

    /// <summary>Trees of the map; −1 until the tree field is prepared.</summary>
    public int totalTreeCount = -1;

    /// <summary>This run did not continue the saved level.</summary>
    public bool isNewLevel = true;

    /// <summary>The player enters this level for the first time.</summary>
    public bool isFirstEnterLevel;

    /// <summary>The previous run ended during start-up.</summary>
    public bool isLastEarlyQuit;

    /// <summary>Start-up finished; saves are suppressed before.</summary>
    public bool isInitReady;

    /// <summary>Play has started (set by the panel manager).</summary>
    public bool isGameStart;

    /// <summary>The live game record; its lists and map data are the live per-level state.</summary>
    public SavedGameData loadedGameData = new();

    /// <summary>The tree field of the highest reached level as last loaded or saved; null when there is none.</summary>
    public SavedTreeData? loadedTreeData;

    /// <summary>Seconds since the last save of the game record.</summary>
    public float saveGameTimer;

    /// <summary>Seconds since the last save of the tree record.</summary>
    public float saveTreeTimer;

    /// <summary>Tree balancing rows by template name.</summary>
    public Dictionary<string, TreeEntity> treeEntityPairs = new(StringComparer.Ordinal);

    /// <summary>The instantiated map's manager.</summary>
    public MapManager? mapManager;

    /// <summary>The instantiated map's tree manager.</summary>
    public TreeManager? treeManager;

    private int currLevel;
    private DebugManager? _debug;
    private bool _savesHeld;

    // The periodic saves write through kept buffers: an unchanged record costs nothing, a changed one only its text.
    private readonly SavedGameRecordWriter _gameDataWriter = new();
    private readonly SavedTreeRecordWriter _treeRecordWriter = new();
    private readonly List<(GameObject Effect, float EndsAt)> _upgradeEffects = new();
    private GameObject? _mapObject;
    private long _awakeStart;

    // The local calendar day the entry counts belong to (−1 before the level start sets it).
    private long _entryDay = -1;
    private long _awakeEnd;

    /// <summary>Game and tree records written to the store in this process (for the run summary).</summary>
    public static long SavedRecordCount { get; private set; }

    // ------------------------------------------------------------------ derived values

    /// <summary>The level being played.</summary>
    public int CurrentLevel => currLevel;

    /// <summary>Number of map templates.</summary>
    public int MaxLevel => mapPrefabList.Count;

    /// <summary>The island after this one is unlocked: there is somewhere to sail to.</summary>
    public bool IsNextLevelUnlocked => PlayerPrefsManager.MaxUnlockedLevel > currLevel;

    /// <summary>The level is beyond the last map.</summary>
    public bool IsInfiniteLevel => currLevel >= MaxLevel;

    /// <summary>The level is the highest one ever entered.</summary>
    public bool IsAtMaxReachedLevel => currLevel == PlayerPrefsManager.MaxReachedLevel;

    /// <summary>Felled trees over the trees that fill the bar (1 = full); 0 while the field has no trees.</summary>
    public float LevelProgressPercent
    {
        get
        {
            float full = levelProgressDiscount * totalTreeCount;
            return full > 0f ? killTreeCount / full : 0f;
        }
    }

    /// <summary>Trunks packed on the truck at the last save.</summary>
    public int PlayerPackedTrunkAmount => loadedGameData.packedTrunkAmount;

    /// <summary>This run follows an update (or the debug switch says so): the stored version is older than the running one.</summary>
    public bool IsOldVersion =>
        (Debug?.forceOldVersion ?? false)
        || MyUtils.CompareVersion(PlayerPrefsManager.GameVersion, GameServices.AppVersion) == -1;

    /// <summary>The skin building of the base ship is unlocked.</summary>
    public bool IsSkinBuildingUnlocked => baseShip != null && baseShip.IsBuildingUnlocked(BuildingType.Skin);

    /// <summary>The row of the current level (the last row beyond the table).</summary>
    public LevelDataEntity CurrentLevelData => GetLevelData(currLevel);

    /// <summary>The row of the highest reached level.</summary>
    public LevelDataEntity MaxReachedLevelData => GetLevelData(PlayerPrefsManager.MaxReachedLevel);

    /// <summary>Stars of the stored current level.</summary>
    public int CurrentLevelStar => GetLevelStar(PlayerPrefsManager.CurrentLevel);

    /// <summary>The mini-game and transport state of this level (created when missing).</summary>
    public MapData CurrentMapData
    {
        get
        {
            loadedGameData.maxMapData ??= new MapData();
            loadedGameData.currMapData ??= new MapData();
            return IsAtMaxReachedLevel ? loadedGameData.maxMapData : loadedGameData.currMapData;
        }
    }

    /// <summary>The map index actually used: the level, capped at the last map.</summary>
    public int GetCurrLevel() => Math.Max(0, Math.Min(currLevel, MaxLevel - 1));

    // ------------------------------------------------------------------ records

    /// <summary>A fresh per-level state for level 0, and the default skins.</summary>
    public void InitData()
    {
        currLevel = 0;
        loadedGameData.playerLevel = 0;
        loadedGameData.playerExp = 0f;
        loadedGameData.packedTrunkAmount = 0;
        int slots = ListLength;
        loadedGameData.levelStarNumList = new List<int>(new int[slots]);
        loadedGameData.levelTimerList = new List<int>(new int[slots]);
        loadedGameData.levelEnterCountList = new List<int>(new int[slots]);
        loadedGameData.currMapData = new MapData();
        loadedGameData.maxMapData = new MapData();
        InitDefaultSkinData();
    }

    /// <summary>Owns and equips the default truck, driver and transport skins unless the truck skin is owned already.</summary>
    public void InitDefaultSkinData()
    {
        const int truck = 10000;
        const int man = 11000;
        const int transport = 12000;
        if (PlayerPrefsManager.GetSkinLevel(truck) >= 0)
        {
            return;
        }

        foreach (int id in new[] { truck, man, transport })
        {
            PlayerPrefsManager.UpgradeSkinLevel(id);
            PlayerPrefsManager.SetSkinRedDot(id, false);
        }

        PlayerPrefsManager.CurrentTruck = truck;
        PlayerPrefsManager.CurrentMan = man;
        PlayerPrefsManager.CurrentTransport = transport;
    }

    /// <summary>
    /// Reads the stored game and tree records. True when a game record with a level of 0 or more was
    /// found. A text that is not a valid record (no JSON, or JSON without the record's fields) is kept
    /// aside under its own key and counts as no record; it never takes the other record with it. Every
    /// value of a record read is range-checked.
    /// </summary>
    public bool LoadData()
    {
        loadedGameData.currentLevel = -1;
        string gameText = PlayerPrefsManager.GameData;
        if (!string.IsNullOrEmpty(gameText))
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[LevelManager] LoadData: {0}", gameText.Length));
            if (TryRead(UserData.GAME_DATA, gameText, out SavedGameData? game))
            {
                game!.EnsureComplete();
                if (game.currentLevel >= 0)
                {
                    SavedValueCheck.CheckGameRecord(game, ListLength, levelResetCD);
                    loadedGameData = game;
                }
                else
                {
                    SavedValueCheck.Report("GAME_DATA currentLevel", game.currentLevel.ToString(CultureInfo.InvariantCulture), "no record");
                    SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, UserData.GAME_DATA, gameText);
                }
            }
        }

        string treeText = PlayerPrefsManager.TreeData;
        if (!string.IsNullOrEmpty(treeText))
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[LevelManager] LoadData tree: {0}", treeText.Length));
            if (SavedTreeRecord.TryRead(treeText, static key => PlayerPrefsManager.Store.GetString(key, string.Empty), out SavedTreeData? tree, out string? treeError))
            {
                tree!.EnsureComplete();
                loadedTreeData = tree;
            }
            else
            {
                Log.Error($"[LevelManager] {UserData.TREE_DATA} is not a valid record ({treeError}); it counts as absent.");
                SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, UserData.TREE_DATA, treeText);
            }
        }

        bool found = loadedGameData.currentLevel >= 0;
        if (found)
        {
            // Content may have grown since the save: every level needs its slot in the lists.
            PadList(loadedGameData.levelStarNumList);
            PadList(loadedGameData.levelTimerList);
            PadList(loadedGameData.levelEnterCountList);
        }

        return found;
    }

    /// <summary>Stores the game record (not before the start has finished, nor while saving is switched off).</summary>
    public void SaveData()
    {
        saveGameTimer = 0f;
        if (IsSavingOff || !isInitReady)
        {
            return;
        }

        loadedGameData.currentLevel = currLevel;
        _gameDataWriter.Write(PlayerPrefsManager.Store, UserData.GAME_DATA, loadedGameData);
        SavedRecordCount++;
    }

    /// <summary>Stores the tree record of the highest reached level (not before the start has finished, nor while saving is off).</summary>
    public void SaveTreeData()
    {
        saveTreeTimer = 0f;
        if (IsSavingOff || !isInitReady || !IsAtMaxReachedLevel)
        {
            return;
        }

        // Without a tree field there is nothing to take; keep the saved one rather than wiping it.
        if (treeManager == null)
        {
            return;
        }

        loadedTreeData ??= new SavedTreeData();
        loadedTreeData.maxTreeList = treeManager.GetSavedTreeList();
        loadedTreeData.killTreeCount = killTreeCount;
        loadedTreeData.level = currLevel;
        _treeRecordWriter.Write(PlayerPrefsManager.Store, loadedTreeData);
        SavedRecordCount++;
    }

    /// <summary>
    /// Back to the highest reached level with a fresh per-level state and tree field; two stars on every
    /// level below. <paramref name="keepTreeField"/> keeps the tree field read from the save: it belongs to
    /// the highest reached level, so it stays right when only the game record was missing or unreadable.
    /// </summary>
    public void ResetData(bool keepTreeField = false)
    {
        PlayerPrefsManager.CurrentLevel = PlayerPrefsManager.MaxReachedLevel;
        if (!keepTreeField)
        {
            loadedTreeData = null;
        }

        isNewLevel = true;
        InitData();
        int level = PlayerPrefsManager.CurrentLevel;
        loadedGameData.currentLevel = level;
        var stars = loadedGameData.levelStarNumList;
        for (int i = 0; i < level && i < stars.Count; i++)
        {
            stars[i] = 2;
        }
    }

    // ------------------------------------------------------------------ level changes

    /// <summary>Instantiates the map of the level and hands it the saved tree field when it has one.</summary>
    public void LoadLevel()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[LevelManager] ### LoadLevel level: {0}", currLevel));
        if (MaxLevel == 0)
        {
            Log.Error("[LevelManager] LoadLevel: no map templates are set.");
            killTreeCount = 0;
            totalTreeCount = -1;
            return;
        }

        _mapObject = Engine.Instantiate(mapPrefabList[GetCurrLevel()], Transform);
        _mapObject.Transform.LocalPosition = mapSpawnPos;
        mapManager = _mapObject.GetComponentInChildren<MapManager>();
        treeManager = mapManager?.treeManager ?? _mapObject.GetComponentInChildren<TreeManager>();

        if (IsAtMaxReachedLevel && loadedTreeData != null && loadedTreeData.maxTreeList.Count > 0)
        {
            // The tree manager drops the slots that are not its field's first; the counts follow what is left.
            treeManager?.SetSavedTreeList(loadedTreeData.maxTreeList);
        }

        if (IsAtMaxReachedLevel && loadedTreeData != null && loadedTreeData.maxTreeList.Count > 0)
        {
            totalTreeCount = loadedTreeData.maxTreeList.Count;
            killTreeCount = SavedValueCheck.CheckKillCount(loadedTreeData.killTreeCount, totalTreeCount);
            loadedTreeData.killTreeCount = killTreeCount;
        }
        else
        {
            killTreeCount = 0;
            totalTreeCount = -1;
        }

        mapManager?.InitMap();
    }

    /// <summary>Moves on to the next level: stores it and reloads the game scene behind the loading screen.</summary>
    public void LoadNextLevel()
    {
        PlayerPrefsManager.CurrentLevel = PlayerPrefsManager.CurrentLevel + 1;
        ResumeGame();
        ReloadGameScene();
    }

    /// <summary>Travels to <paramref name="level"/>: a lower level left behind gets its cooldown, an entry into a lower level is counted.</summary>
    public void LoadCertainLevel(int level)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "LoadCertainLevel {0}", level));
        int stored = PlayerPrefsManager.CurrentLevel;
        if (level == stored)
        {
            return;
        }

        level = Math.Max(0, level);
        var timers = loadedGameData.levelTimerList;
        if (stored < PlayerPrefsManager.MaxUnlockedLevel && timers.Count > 0)
        {
            timers[ClampIndex(stored, timers.Count)] = levelResetCD;
            level = Math.Min(level, timers.Count - 1);
        }

        if (level < PlayerPrefsManager.MaxReachedLevel)
        {
            AddLevelEnterCount(level);
        }

        PlayerPrefsManager.CurrentLevel = level;
        ResumeGame();
        ReloadGameScene();
    }

    // ------------------------------------------------------------------ per-level lists

    public int GetLevelStar(int level) => Entry(loadedGameData.levelStarNumList, level);

    public int GetLevelEnterCount(int level) => Entry(loadedGameData.levelEnterCountList, level);

    public int GetLevelResetTimer(int level) => Entry(loadedGameData.levelTimerList, level);

    /// <summary>Stores the stars of the current level and saves both records.</summary>
    public void SetLevelStar(int starNum)
    {
        Log.Debug(stackalloc char[64], $"SetLevelStar {starNum}");
        int level = PlayerPrefsManager.CurrentLevel;
        var stars = loadedGameData.levelStarNumList;
        if (stars.Count > 0)
        {
            stars[ClampIndex(level, stars.Count)] = starNum;
        }

        SaveData();
        SaveTreeData();
        GAManager.EventDesign(KeptTexts.Format(LevelStarEventFormat, level, starNum));
    }

    /// <summary>
    /// A game left running past midnight starts the new day's entries too: the counts clear once the trusted
    /// local day has moved past the day they were counted on (a clock set back clears nothing).
    /// </summary>
    public void ClearLevelEnterCountsOnNewDay()
    {
        long today = TodayForEntries();
        if (_entryDay < 0 || today <= _entryDay)
        {
            return;
        }

        _entryDay = today;
        Log.Debug("[LevelManager] A new day: the islands' entry counts start again");
        ClearLevelEnterCounts();
        SaveData();
    }

    private static long TodayForEntries() => PlayDayCounter.LocalDayOf(TrustedTime.Now(), GameServices.Clock.TimeZone);

    private void ClearLevelEnterCounts()
    {
        var counts = loadedGameData.levelEnterCountList;
        for (int i = 0; i < counts.Count; i++)
        {
            counts[i] = 0;
        }
    }

    /// <summary>Counts one more entry into <paramref name="level"/> today and saves.</summary>
    public void AddLevelEnterCount(int level)
    {
        var counts = loadedGameData.levelEnterCountList;
        if (counts.Count > 0)
        {
            counts[ClampIndex(level, counts.Count)]++;
        }

        SaveData();
    }

    /// <summary>Ends the travel cooldown of <paramref name="level"/>.</summary>
    public void ClearLevelResetTimer(int level)
    {
        var timers = loadedGameData.levelTimerList;
        if (timers.Count > 0)
        {
            timers[ClampIndex(level, timers.Count)] = 0;
        }
    }

    public List<int> GetSavedGemGameList() => CurrentMapData.gemGameList;

    public List<int> GetSavedCashGameList() => CurrentMapData.cashGameList;

    public List<TransportData> GetSavedTransportList() => CurrentMapData.transportDataList;

    /// <summary>Replaces the gem games' state and saves.</summary>
    public void SetSavedGemGameList(List<int> list)
    {
        Replace(CurrentMapData.gemGameList, list);
        SaveData();
    }

    /// <summary>Replaces the cash games' state and saves.</summary>
    public void SetSavedCashGameList(List<int> list)
    {
        Replace(CurrentMapData.cashGameList, list);
        SaveData();
    }

    /// <summary>Replaces the transports' state; it goes out with the next periodic save.</summary>
    public void SetSavedTransportList(List<TransportData> list) => Replace(CurrentMapData.transportDataList, list);

    // ------------------------------------------------------------------ rewards and balancing

    /// <summary>The coin factor of the running A/B column: column 1 or 2, else 1.</summary>
    public float GetCoinFactorAB(LevelDataEntity levelData)
    {
        ArgumentNullException.ThrowIfNull(levelData);
        float factor = coinOutputId switch
        {
            1 => levelData.coinFactor1,
            2 => levelData.coinFactor2,
            _ => 1f,
        };
        Log.Debug(stackalloc char[96], $"GetCoinFactorAB {levelData.level} factor: {factor}");
        return factor;
    }

    public float GetCurrCoinFactorAB() => GetCoinFactorAB(CurrentLevelData);

    /// <summary>The star coin reward of the current level, times the coin factor.</summary>
    public BigFloat GetRewardCoin() => RewardCoinOf(CurrentLevelData);

    /// <summary>The star coin reward of the highest reached level, times its coin factor.</summary>
    public BigFloat GetMaxRewardCoin() => RewardCoinOf(MaxReachedLevelData);

    public int GetRewardGem() => CurrentLevelData.rewardGem;

    public int GetGameGem() => CurrentLevelData.gameGem;

    public int GetGameMerge() => CurrentLevelData.gameMerge;

    /// <summary>Seconds between timed spawns of a booster item on this level; 0 for other items.</summary>
    public float GetItemSpawnInterval(ItemType type)
    {
        var row = CurrentLevelData;
        return type switch
        {
            ItemType.AttackDamage => row.spawnTime1,
            ItemType.AttackRange => row.spawnTime2,
            ItemType.InfinitePack => row.spawnTime3,
            ItemType.PickupRange => row.spawnTime4,
            ItemType.Bomb => row.spawnTime5,
            _ => 0f,
        };
    }

    /// <summary>Moves the early-game guide to <paramref name="guideId"/> when it has not passed it yet.</summary>
    public void CheckShowGuide(int guideId)
    {
        if (guideId < PlayerPrefsManager.GuideStep)
        {
            return;
        }

        PlayerPrefsManager.GuideStep = guideId;
        baseShip?.DisableGuideTarget();
        baseShip?.EnableGuideTarget();
        PlayerPrefsManager.GuideStep = PlayerPrefsManager.GuideStep + 1;
    }

    /// <summary>A tree of the field was felled: counts it and redraws the level progress.</summary>
    public void OnTreeDeath(int id)
    {
        _ = id;
        killTreeCount++;
        if (UIManager.HasInstance)
        {
            UIManager.Instance.UpdateLevelProgress(LevelProgressPercent);
        }
    }

    // ------------------------------------------------------------------ tree queries

    public TreeController? FindNearestTree(Vector3 center, float radius)
    {
        if (treeManager == null)
        {
            Log.Debug("treeManager == null");
            return null;
        }

        return treeManager.FindNearestTree(center, radius);
    }

    public TreeController? FindNearestDeathTree(Vector3 center)
    {
        if (treeManager == null)
        {
            Log.Debug("treeManager == null");
            return null;
        }

        return treeManager.FindNearestDeathTree(center);
    }

    public List<Vector3>? GetDeathTreeList()
    {
        if (treeManager == null)
        {
            Log.Debug("treeManager == null");
            return null;
        }

        return treeManager.GetDeathTreeList();
    }

    /// <summary>Always nothing: no other target kind takes part yet.</summary>
    public Transform? FindNearestTarget(Vector3 center, float radius) => null;

    public void DestroyTreesAround(Vector3 center, float radius)
    {
        if (mapManager != null)
        {
            treeManager?.DestroyTreesAround(center, radius);
        }
    }

    public void DamageTreesAround(Vector3 center, float radius, BigFloat damage, int source = -1)
    {
        if (mapManager != null)
        {
            treeManager?.DamageTreesAround(center, radius, damage, source);
        }
    }

    // Play can have several times the renderers, colliders and clips live that the level has when play begins
    // (trees shown as the truck goes, trunks, drops, boosters, workers): room for them is made then.
    private const float RegistryHeadroom = 2f;

    // Kinds with few live when play begins (effects, bombs, workers' parts) get room for this many.
    private const int RegistryLeast = 256;

    private bool _registriesReserved;

    // The physics grid over the drivable ground is made now, so driving onto new ground allocates nothing in a frame.
    private void ReservePhysicsGround()
    {
        var grid = mapManager?.navSurface?.Grid;
        if (grid != null)
        {
            var grow = new Vector2(ReservedGroundMargin);
            var min = grid.Origin - grow;
            var max = grid.Max + grow;
            Runtime.Physics.PhysicsWorld.For(Engine).ReserveCells(new Vector3(min.X, 0f, min.Y), new Vector3(max.X, 0f, max.Y));
        }
    }

    // ------------------------------------------------------------------ pause, truck and effects

    /// <summary>Stops the game clock, with or without the full-screen button that resumes it.</summary>
    public void PauseGame(bool showFullScreen)
    {
        Engine.Clock.TimeScale = 0f;
        if (UIManager.HasInstance || showFullScreen)
        {
            UIManager.Instance.SetFullScreenBtnActive(showFullScreen);
        }
    }

    /// <summary>Runs the game clock again and hides the full-screen button.</summary>
    public void ResumeGame()
    {
        Engine.Clock.TimeScale = 1f;
        if (UIManager.HasInstance)
        {
            UIManager.Instance.SetFullScreenBtnActive(false);
        }
    }

    public void SetModelScene(bool isActive, PanelType panelType)
    {
        _ = panelType;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "SetModelScene {0}", isActive));
        if (isActive)
        {
            PauseGame(false);
        }
        else
        {
            ResumeGame();
        }
    }

    /// <summary>The truck goes to its start position.</summary>
    public void ResetPlayerPos() => player?.ResetPos();

    /// <summary>The truck goes to <paramref name="pos"/>.</summary>
    public void InitPlayerCameraPos(Vector3 pos) => player?.SetPos(pos);

    /// <summary>Shows the upgrade effect on the truck for its lifetime.</summary>
    public void PlayUpgradeEffect()
    {
        if (upgradeEffect.prefab == null || player == null)
        {
            return;
        }

        // A burst that has ended is switched back on, which plays it again; only bursts that overlap make new ones.
        int free = -1;
        for (int i = 0; i < _upgradeEffects.Count; i++)
        {
            var kept = _upgradeEffects[i].Effect;
            if (GameObject.IsAlive(kept) && !kept.ActiveSelf && ReferenceEquals(kept.Transform.Parent, player.Transform))
            {
                free = i;
                break;
            }
        }

        GameObject effect;
        float endsAt = Engine.Clock.Time + upgradeEffect.lifetime;
        if (free >= 0)
        {
            effect = _upgradeEffects[free].Effect;
            _upgradeEffects[free] = (effect, endsAt);
            effect.Transform.LocalPosition = upgradeEffect.position;
            effect.SetActive(true);
            return;
        }

        effect = Engine.Instantiate(upgradeEffect.prefab, player.Transform);
        effect.Transform.LocalPosition = upgradeEffect.position;
        _upgradeEffects.Add((effect, endsAt));
    }

    // Upgrade bursts whose time is up are switched off and wait for the next purchase.
    private void EndUpgradeEffects()
    {
        float now = Engine.Clock.Time;
        for (int i = 0; i < _upgradeEffects.Count; i++)
        {
            var (effect, endsAt) = _upgradeEffects[i];
            if (now >= endsAt && GameObject.IsAlive(effect) && effect.ActiveSelf)
            {
                effect.SetActive(false);
            }
        }
    }

    /// <summary>Shows an effect after its delay, at its anchor or its position, for its lifetime.</summary>
    public Routine PlayEffect(EffectData effect) => StartCoroutine(PlayEffectRoutine(effect));

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        _awakeStart = Stopwatch.GetTimestamp();
        _debug = DebugManager.Instance;
        isLastEarlyQuit = PlayerPrefsManager.IsEarlyQuit;
        PlayerPrefsManager.IsEarlyQuit = true;

        // Flushed at once: the flag exists to catch a run that dies during start-up, which would
        // otherwise take the unflushed write with it.
        PlayerPrefsManager.Flush();

        Log.Debug("[LevelManager] GameVersion: " + PlayerPrefsManager.GameVersion + ", AppVersion: " + GameServices.AppVersion);
        LoadTreeEntities();
        coinOutputId = PlayerPrefsManager.Store.GetInt(UserData.coin_id, coinOutputId);
        SavedValueCheck.CheckStore(PlayerPrefsManager.Store, ListLength);
        ChooseStart();
        baseShip?.InitBuildings();
        MyUtils.ClearMemory();
        _awakeEnd = Stopwatch.GetTimestamp();
    }

    protected override void Start()
    {
        long start = Stopwatch.GetTimestamp();
        Log.Debug("[LevelManager] Start()");
        ItemManager.Instance.Init();
        UIManager.Instance.Init();
        long afterInit = Stopwatch.GetTimestamp();

        LoadLevel();
        long afterLoad = Stopwatch.GetTimestamp();

        if (totalTreeCount > 0)
        {
            UIManager.Instance.InitLevelProgress(LevelProgressPercent, CurrentLevelStar);
        }

        if (isFirstEnterLevel && currLevel == 1)
        {
            // Asked once the island's start-up popups and offers are answered, never stacked with them.
            RateManager.Instance.RequestReviewWhenFree();
        }

        if (IsOldVersion)
        {
            PlayerPrefsManager.GameVersion = GameServices.AppVersion;
        }

        if (TimeBankManager.Instance.isNewDay)
        {
            ClearLevelEnterCounts();
        }

        _entryDay = TodayForEntries();

        isInitReady = true;

        ReservePhysicsGround();
        SaveData();
        StartCoroutine(LevelTimerRoutine());
        Invoke(SetEarlyQuit, 0.5f);
        long end = Stopwatch.GetTimestamp();

        Log.Debug("[LevelManager] LaunchTimeLog:\n"
            + string.Format(CultureInfo.InvariantCulture, "Awake: {0}\n", Seconds(_awakeStart, _awakeEnd))
            + string.Format(CultureInfo.InvariantCulture, "Awake-Start: {0}\n", Seconds(_awakeEnd, start))
            + string.Format(CultureInfo.InvariantCulture, "Start1: {0}\n", Seconds(start, afterInit))
            + string.Format(CultureInfo.InvariantCulture, "Start3: {0}\n", Seconds(afterInit, end))
            + string.Format(CultureInfo.InvariantCulture, "Total: {0}\n", Seconds(_awakeStart, end)));
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[LevelManager] isLastEarlyQuit: {0}", isLastEarlyQuit));
        _ = afterLoad;
    }

    protected override void Update()
    {
        if (isGameStart && !_registriesReserved)
        {
            // Once, when play begins and everything of the level stands and is switched on.
            _registriesReserved = true;
            Engine.ReserveRegistries(RegistryHeadroom, RegistryLeast);
        }

        EndUpgradeEffects();
        if (player != null)
        {
            var pos = player.Transform.Position;
            if (float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z))
            {
                loadedGameData.playerPos = pos;
            }

            loadedGameData.packedTrunkAmount = player.packedTrunkAmount;
        }

        float dt = Engine.Clock.DeltaTime;
        saveGameTimer += dt;
        if (saveGameTimer > saveGameInterval)
        {
            SaveData();
        }

        saveTreeTimer += dt;
        if (saveTreeTimer > saveTreeInterval)
        {
            SaveTreeData();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveAndFlush();
        }
    }

    protected override void OnDestroy() => SaveAndFlush();

    /// <summary>Forgets the saved-record count (a new run of the game in this process).</summary>
    internal static void ResetSavedRecordCount() => SavedRecordCount = 0;

    private bool IsSavingOff => _savesHeld || (Debug?.notSaveGameData ?? false);

    // The debug switches, taken on creation (no new manager is made during teardown).
    private DebugManager? Debug => Component.IsAlive(_debug) ? _debug : null;

    private int ListLength => Math.Max(1, MaxLevel) * 10;

    private static string Seconds(long from, long to) =>
        Stopwatch.GetElapsedTime(from, to).TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture);

    private static int ClampIndex(int index, int count) => Math.Clamp(index, 0, count - 1);

    private static int Entry(List<int> list, int level) => list.Count == 0 ? 0 : list[ClampIndex(level, list.Count)];

    private static void Replace<T>(List<T> target, List<T> source)
    {
        if (ReferenceEquals(target, source))
        {
            return;
        }

        // Copied straight across: the map's save routine hands its lists over every second.
        target.Clear();
        target.AddRange(source);
    }

    private static bool TryRead<T>(string key, string text, out T? record)
        where T : class
    {
        if (JsonRecords.TryFromJson(text, out record, out string? error) && record != null)
        {
            return true;
        }

        Log.Error($"[LevelManager] {key} is not a valid record ({error ?? "empty"}); it counts as absent.");
        SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, key, text);
        record = null;
        return false;
    }

    private void PadList(List<int> list)
    {
        while (list.Count < ListLength)
        {
            list.Add(0);
        }
    }

    private LevelDataEntity GetLevelData(int level)
    {
        var rows = levelDataTable?.Sheet1;
        if (rows == null || rows.Count == 0)
        {
            Log.Error("[LevelManager] The level table has no rows.");
            return new LevelDataEntity();
        }

        return rows[ClampIndex(level, rows.Count)];
    }

    private BigFloat RewardCoinOf(LevelDataEntity row)
    {
        BigFloat coins;
        try
        {
            coins = BigFloat.Parse(row.rewardCoin);
        }
        catch (FormatException)
        {
            Log.Error($"[LevelManager] rewardCoin \"{row.rewardCoin}\" of level {row.level.ToString(CultureInfo.InvariantCulture)} is not a number.");
            return new BigFloat(0f, 0);
        }

        return coins * GetCoinFactorAB(row);
    }

    private void LoadTreeEntities()
    {
        treeEntityPairs.Clear();
        foreach (var row in DataTables.Load<TreeEntity>("TreeEntitySettings"))
        {
            treeEntityPairs[row.name] = row;
        }
    }

    private void ChooseStart()
    {
        var debug = Debug;
        if (debug != null && debug.isDebug)
        {
            Log.Debug("[LevelManager] Debug");
            ResetPlayerPos();
            InitData();
            int level = Math.Max(0, debug.startLevel);
            currLevel = level;
            PlayerPrefsManager.CurrentLevel = level;
            PlayerPrefsManager.MaxUnlockedLevel = level;
            isNewLevel = true;
            return;
        }

        if (PlayerPrefsManager.IsNewGame || (debug != null && debug.skipLoadGame))
        {
            Log.Debug("[LevelManager] IsNewGame || forceSkipLoad");
            ResetPlayerPos();
            InitData();
            isFirstEnterLevel = true;
            isNewLevel = true;
            return;
        }

        bool loaded = LoadData();
        Log.Debug("-------------------------------------------");
        Log.Debug("[LevelManager] Load Data: " + (loaded ? "Successed" : "Failed"));
        if (loaded)
        {
            int stored = PlayerPrefsManager.CurrentLevel;
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[LevelManager] CurrentLevel: {0}=={1}\n", stored, loadedGameData.currentLevel)
                + string.Format(CultureInfo.InvariantCulture, "MaxReachedLevel: {0}\n", PlayerPrefsManager.MaxReachedLevel)
                + string.Format(CultureInfo.InvariantCulture, "MaxUnlockedLevel: {0}", PlayerPrefsManager.MaxUnlockedLevel));
            if (stored == loadedGameData.currentLevel)
            {
                Log.Debug("[LevelManager] Old Level");
                isNewLevel = false;
            }
            else
            {
                isNewLevel = true;
                if (PlayerPrefsManager.MaxReachedLevel < stored)
                {
                    Log.Debug("[LevelManager] New Level");
                    isFirstEnterLevel = true;
                    PlayerPrefsManager.MaxReachedLevel = stored;
                    loadedGameData.maxMapData = new MapData();
                    loadedTreeData = null;
                }

                loadedGameData.currMapData = new MapData();
            }

            if (IsOldVersion || isLastEarlyQuit)
            {
                Log.Debug("[LevelManager] IsOldVersion || isLastEarlyQuit");
                ResetData();
            }
        }
        else
        {
            ResetData(keepTreeField: true);
        }

        DropForeignTreeField();
        currLevel = PlayerPrefsManager.CurrentLevel;
        ResetPlayerPos();
    }

    // A tree record left from an earlier island (the game stopped before the new island's first tree save)
    // belongs to no field here: the highest reached island starts a fresh field instead.
    private void DropForeignTreeField()
    {
        if (loadedTreeData == null || !loadedTreeData.BelongsToOtherLevel(PlayerPrefsManager.MaxReachedLevel))
        {
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[LevelManager] The saved tree field is island {0}'s, not island {1}'s: island {1} grows a fresh field.", loadedTreeData.level + 1, PlayerPrefsManager.MaxReachedLevel + 1));
        loadedTreeData = null;
    }

    private void SetEarlyQuit()
    {
        PlayerPrefsManager.IsEarlyQuit = false;
        PlayerPrefsManager.Flush();
    }

    private void SaveAndFlush()
    {
        if (!PlayerPrefsManager.HasStore)
        {
            return;
        }

        SaveData();
        SaveTreeData();
        PlayerPrefsManager.Flush();
    }

    /// <summary>
    /// Holds the game and tree records back while an imported save replaces the store, so the closing
    /// scene cannot write its old state over the import.
    /// </summary>
    public void HoldSaves(bool held) => _savesHeld = held;

    /// <summary>Reloads the game scene behind the loading screen; the next run starts from the store.</summary>
    public void ReloadGameScene()
    {
        var operation = Engine.Scenes.LoadSceneAsync(gameSceneName);
        LoadingScreen.Instance.Show(operation);
    }

    private IEnumerator LevelTimerRoutine()
    {
        while (true)
        {
            yield return OneSecond;
            var timers = loadedGameData.levelTimerList;
            for (int i = 0; i < timers.Count; i++)
            {
                if (timers[i] > 0)
                {
                    timers[i]--;
                }
            }
        }
    }

    private IEnumerator PlayEffectRoutine(EffectData effect)
    {
        if (effect.prefab == null)
        {
            yield break;
        }

        if (effect.delay > 0f)
        {
            yield return new WaitForSeconds(effect.delay);
        }

        var position = effect.transform != null ? effect.transform.Position : effect.position;
        var go = Engine.Instantiate(effect.prefab, position, Quaternion.Identity);
        Destroy(go, effect.lifetime);
    }

    private void Destroy(GameObject go, float delay) => Engine.Destroy(go, delay);
}
