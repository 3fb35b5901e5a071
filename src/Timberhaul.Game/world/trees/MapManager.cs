using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The root of an instantiated map. It joins the map's fixed content (transport lines, gem and cash
/// mini-game boxes) with the saved per-level state, keeps that state up to date, and drives the map's tree
/// field: the first loading row by row, then the visibility window that follows the truck.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>Most transport lines, gem games and cash games a map keeps saved state for.</summary>
    public const int MaxEntries = MapData.DefaultEntryCount;

    /// <summary>Least period of the save routine, seconds.</summary>
    public const float MinSaveInterval = 0.1f;

    /// <summary>Seconds between copies of the transport lines' state into the level record.</summary>
    public float saveDataInterval = 1f;

    /// <summary>The map's tree field.</summary>
    public TreeManager? treeManager;

    /// <summary>The walkable surface of the map (its land with the base ship's deck), baked anew by <see cref="InitMap"/>.</summary>
    public NavSurface? navSurface;

    /// <summary>Transport lines of the map.</summary>
    public List<IMapTransportLine> transportList = new();

    /// <summary>Gem wheel game boxes of the map.</summary>
    public List<IMapGameBox> gemGameList = new();

    /// <summary>Cash wheel game boxes of the map.</summary>
    public List<IMapGameBox> cashGameList = new();

    /// <summary>Extra spots (local to the map) where no tree grows: the landing by the base ship, the truck's start.</summary>
    public List<Vector3> reservedLocalPositions = new();

    /// <summary>Where the player is; the level manager's truck when unset.</summary>
    public Transform? player;

    /// <summary>Working copy of the transport states.</summary>
    public List<TransportData> savedTransportList = new();

    /// <summary>Working copy of the gem game entries (1: still to play).</summary>
    public List<int> savedGemGameList = new();

    /// <summary>Working copy of the cash game entries (1: still to play).</summary>
    public List<int> savedCashGameList = new();

    /// <summary>Reserved positions handed to the tree field.</summary>
    public List<Vector3> spacePosList = new();

    public Vector3 lastPlayerPos;

    public bool isFirstLoading = true;

    // The level manager's defaults, for a map running without one (tools, tests).
    private const float DefaultUpdateDist = 5f;
    private static readonly Vector2 DefaultRangeX = new(-15f, 15f);
    private static readonly Vector2 DefaultRangeZ = new(-20f, 40f);
    private static readonly WaitForEndOfFrame EndOfFrame = WaitForEndOfFrame.Instance;

    private LevelManager? _levelManager;

    // The level manager that loaded this map: played games are its record's, also while the scene goes.
    private LevelManager? _owner;
    private DebugManager? _debugManager;
    private WaitForSeconds? _saveWait;
    private bool _allTreesLoaded;

    /// <summary>Steps of the first loading routine so far (one unit of depth each).</summary>
    public int FirstLoadingSteps { get; private set; }

    /// <summary>The player's position: the set transform, else the level manager's truck, else the last known one.</summary>
    public Vector3 PlayerPosition
    {
        get
        {
            var p = PlayerTransform;
            return p != null ? p.Position : lastPlayerPos;
        }
    }

    private Transform? PlayerTransform
    {
        get
        {
            if (player != null && GameObject.IsAlive(player.GameObject))
            {
                return player;
            }

            var truck = Level?.player;
            if (Component.IsAlive(truck))
            {
                player = truck!.Transform;
                return player;
            }

            return null;
        }
    }

    private LevelManager? Level
    {
        get
        {
            if (!Component.IsAlive(_levelManager))
            {
                _levelManager = LevelManager.HasInstance ? LevelManager.Instance : Engine.FindObjectOfType<LevelManager>();
            }

            return _levelManager;
        }
    }

    private DebugManager Debug
    {
        get
        {
            if (!Component.IsAlive(_debugManager))
            {
                _debugManager = DebugManager.Instance;
            }

            return _debugManager!;
        }
    }

    /// <summary>Connects the map with the saved level state and starts its tree field and save routine.</summary>
    public void InitMap()
    {
        Log.Debug("[MapManager] InitMap");
        navSurface?.Bake();
        var level = Level;
        _owner = level;
        if (level != null)
        {
            savedTransportList.AddRange(level.GetSavedTransportList());
            savedGemGameList.AddRange(level.GetSavedGemGameList());
            savedCashGameList.AddRange(level.GetSavedCashGameList());
        }

        ReportOverLimit(transportList.Count, "transportList");
        ReportOverLimit(gemGameList.Count, "gemGameList");
        ReportOverLimit(cashGameList.Count, "cashGameList");

        spacePosList.Clear();
        for (int i = 0; i < reservedLocalPositions.Count; i++)
        {
            spacePosList.Add(Transform.TransformPoint(reservedLocalPositions[i]));
        }

        for (int i = 0; i < transportList.Count; i++)
        {
            var line = transportList[i];
            spacePosList.Add(line.Position - new Vector3(0f, 0f, 1.5f));

            // Lines beyond the saved entries run from a fresh state that is never stored.
            line.Init(i, i < savedTransportList.Count && i < MaxEntries ? savedTransportList[i] : new TransportData());
        }

        PlaceBoxes(gemGameList, savedGemGameList);
        PlaceBoxes(cashGameList, savedCashGameList);

        lastPlayerPos = PlayerPosition;
        if (treeManager != null && !Debug.notLoadTrees)
        {
            treeManager.player ??= PlayerTransform;
            treeManager.SetSpacePosList(spacePosList);
            treeManager.PrepareTrees();
            if (Debug.loadAllTrees)
            {
                LoadAllTrees();
            }
            else
            {
                StartCoroutine(FirstLoading());
            }
        }

        StartCoroutine(SaveRoutine());
    }

    /// <summary>Spawns the whole tree field and stops the window from hiding trees.</summary>
    public void LoadAllTrees()
    {
        _allTreesLoaded = true;
        treeManager?.LoadAllTrees();
    }

    public void OnGemGamePlayed(int id)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OnGemGamePlayed {0}", id));
        if (id >= 0 && id < savedGemGameList.Count)
        {
            savedGemGameList[id] = 0;
        }

        (_owner ?? Level)?.SetSavedGemGameList(savedGemGameList);
    }

    public void OnCashGamePlayed(int id)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "OnCashGamePlayed {0}", id));
        if (id >= 0 && id < savedCashGameList.Count)
        {
            savedCashGameList[id] = 0;
        }

        (_owner ?? Level)?.SetSavedCashGameList(savedCashGameList);
    }

    /// <summary>A transport line was unlocked: its entry becomes Idle (saved with the next periodic save).</summary>
    public void OnTransportUnlock(int id)
    {
        if (id >= 0 && id < savedTransportList.Count)
        {
            savedTransportList[id].State = TransportState.Idle;
        }

        Level?.SetSavedTransportList(savedTransportList);
    }

    /// <summary>The mini-game box of a kind: the map's box at <paramref name="id"/> (clamped), else the scene's "CashBox" or "GemMine".</summary>
    public IMapGameBox? GetGameItemBox(ItemType type, int id)
    {
        List<IMapGameBox> list;
        string fallbackName;
        switch (type)
        {
            case ItemType.MergeCoinPack:
                list = cashGameList;
                fallbackName = "CashBox";
                break;
            case ItemType.GemPack:
                list = gemGameList;
                fallbackName = "GemMine";
                break;
            default:
                return null;
        }

        if (list.Count > 0)
        {
            return list[Math.Clamp(id, 0, list.Count - 1)];
        }

        return Engine.Find(fallbackName)?.GetComponent<IMapGameBox>();
    }

    protected override void Awake()
    {
        _ = Level;
        lastPlayerPos = PlayerPosition;
    }

    protected override void Update()
    {
        if (isFirstLoading || _allTreesLoaded || treeManager == null || Debug.loadAllTrees)
        {
            return;
        }

        var level = Level;
        var position = PlayerPosition;
        if (Vector3.Distance(position, lastPlayerPos) > (level?.updateDist ?? DefaultUpdateDist))
        {
            lastPlayerPos = position;
            treeManager.LoadTrees(lastPlayerPos, level?.visibleRangeX ?? DefaultRangeX, level?.visibleRangeZ ?? DefaultRangeZ);
        }
    }

    private static void ReportOverLimit(int count, string listName)
    {
        if (count > MaxEntries)
        {
            Log.Error($"配置数量超过限制 {listName}.Count > {MaxEntries.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private void PlaceBoxes(List<IMapGameBox> boxes, List<int> saved)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            spacePosList.Add(box.Position);
            box.Id = i;
            box.SetShown(i < saved.Count && i < MaxEntries && saved[i] == 1);
        }
    }

    // The field appears row by row from the origin outwards: one unit of depth every third frame.
    private IEnumerator FirstLoading()
    {
        isFirstLoading = true;
        FirstLoadingSteps = 0;
        var level = Level;
        var rangeX = level?.visibleRangeX ?? DefaultRangeX;
        var rangeZ = level?.visibleRangeZ ?? DefaultRangeZ;
        for (float far = 0f; far < rangeZ.Y; far += 1f)
        {
            treeManager?.LoadTrees(Vector3.Zero, rangeX, new Vector2(rangeZ.X, far));
            FirstLoadingSteps++;
            yield return EndOfFrame;
            yield return EndOfFrame;
            yield return EndOfFrame;
        }

        // The truck need not start at the origin: show its own window at once rather than after its first move.
        lastPlayerPos = PlayerPosition;
        treeManager?.LoadTrees(lastPlayerPos, rangeX, rangeZ);
        isFirstLoading = false;
    }

    private IEnumerator SaveRoutine()
    {
        while (true)
        {
            float interval = MathF.Max(saveDataInterval, MinSaveInterval);
            if (_saveWait == null || _saveWait.Seconds != interval)
            {
                _saveWait = new WaitForSeconds(interval);
            }

            yield return _saveWait;
            int count = Math.Min(transportList.Count, savedTransportList.Count);
            for (int i = 0; i < count; i++)
            {
                savedTransportList[i] = transportList[i].GetSavedData();
            }

            Level?.SetSavedTransportList(savedTransportList);
        }
    }
}
