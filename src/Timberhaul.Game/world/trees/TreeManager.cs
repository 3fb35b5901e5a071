using System.Collections;
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tables;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The tree field of a map. It generates the field once per level from the weight texture and the areas,
/// keeps every tree slot as a <see cref="SavedTree"/>, spawns tree objects only inside the window around the
/// player (hiding, never destroying, those that leave it), records felling and collection in the slot states,
/// hands lying drops to the collectors that come within pickup range, and answers the tree queries.
/// The first time the field is indexed it builds, asleep (inactive and never woken), the tree object of every
/// slot the window may still show and reserves their trunks in the pool, so driving onto new ground builds
/// nothing during play; the stumps of removed trees are kept for the next felling.
/// </summary>
public sealed class TreeManager : Component
{
    /// <summary>Least period of the pickup check, seconds.</summary>
    public const float MinPickupInterval = 0.05f;

    // ---- tuning

    /// <summary>Jitter tree positions.</summary>
    public bool isRandomPos;

    /// <summary>Jitter scale, world units.</summary>
    public float maxRandomRadius = 2f;

    /// <summary>Tree radius added to search radii.</summary>
    public float baseTreeRadius = 0.5f;

    /// <summary>Keep-out radius around reserved positions.</summary>
    public float spaceRadius = 3f;

    /// <summary>Passed to every tree for its material.</summary>
    public Vector2 matDitherValues = new(1f, 1.48f);

    /// <summary>Name of the density picture under content/maps (without ".png"), read when the field is prepared.</summary>
    public string weightTexName = string.Empty;

    /// <summary>The density picture; when unset it is read from <see cref="weightTexName"/>.</summary>
    public WeightTexture? weightTex;

    /// <summary>Field size along z.</summary>
    public float length = 100f;

    /// <summary>Field size along x.</summary>
    public float width = 100f;

    /// <summary>Local origin of the field; on creation it moves by half the size so the field is centred on it.</summary>
    public Vector3 treePosOffset;

    /// <summary>Up to four areas (red, green, blue, white).</summary>
    public List<TreeAreaData> areaList = new();

    /// <summary>The tree kinds (a slot's kind is its index here); when unset, the level manager's.</summary>
    public List<TreeData>? treeList;

    /// <summary>Balancing rows by template name; when unset, the level manager's.</summary>
    public Dictionary<string, TreeEntity>? treeEntityPairs;

    /// <summary>Seconds between pickup checks; when unset (0 or less), the level manager's.</summary>
    public float checkPickItemInterval;

    /// <summary>Where the player is (the truck), for the fall direction of trees.</summary>
    public Transform? player;

    // ---- state

    /// <summary>The slots in use: the generated or the loaded list.</summary>
    public List<SavedTree> treeDataList = new();

    /// <summary>Copies of the slots whose states are saved.</summary>
    public List<SavedTree> savedTreeList = new();

    /// <summary>The spawned trees.</summary>
    public List<TreeController> treeCacheList = new();

    /// <summary>Drops of felled trees that are falling or lying (landed ones leave the list at the next check).</summary>
    // Room for a field's worth of lying drops from the start, so a busy stretch never grows it during play.
    public List<DropItemController> dropItemList = new(256);

    /// <summary>Reserved positions (world) where no tree grows.</summary>
    public List<Vector3> spacePosList = new();

    public bool m_isLoaded;

    public bool isPrepared;

    public bool useLoadData;

    private readonly List<IDropCollector> _collectors = new();
    private readonly TreeSlotGrid _grid = new();
    private bool _offsetCentred;
    private readonly List<int> _shownSlots = new();
    private float[] _slotX = Array.Empty<float>();
    private float[] _slotZ = Array.Empty<float>();
    private int[] _windowStamp = Array.Empty<int>();
    private bool[] _isShown = Array.Empty<bool>();
    private List<SavedTree>? _indexedList;
    private int _indexedCount = -1;
    private int _stamp;
    private LevelManager? _levelManager;
    private AudioManager? _audio;
    private double _audioLookupTime = double.NegativeInfinity;
    private WaitForSeconds? _pickupWait;
    private readonly Dictionary<Prefab, Stack<GameObject>> _asleepTrees = new();
    private readonly Dictionary<Prefab, int> _neededTrees = new();
    private readonly Dictionary<Prefab, Stack<GameObject>> _spareDropObjects = new();

    /// <summary>Stumps and chips of each kind made when the field is laid out.</summary>
    private const int SpareDropObjectsAtStart = 32;

    /// <summary>The player's position (the truck), when known.</summary>
    public Vector3? PlayerPosition => player != null && GameObject.IsAlive(player.GameObject) ? player.Position : null;

    /// <summary>The sound and haptics manager when the scene has one (looked up at most once a second while missing).</summary>
    public AudioManager? Audio
    {
        get
        {
            if (Component.IsAlive(_audio))
            {
                return _audio;
            }

            double now = Engine.Clock.UnscaledTimeExact;
            if (now - _audioLookupTime >= 1.0)
            {
                _audioLookupTime = now;
                _audio = AudioManager.TryGetInstance(out var audio) ? audio : null;
            }

            return _audio;
        }
    }

    /// <summary>The collectors served by the pickup check, in order (the transport worker before the truck).</summary>
    public IReadOnlyList<IDropCollector> Collectors => _collectors;

    /// <summary>Slots whose objects are shown by the window.</summary>
    public int ShownCount => _shownSlots.Count;

    /// <summary>The kinds in use: this manager's own list, else the level manager's.</summary>
    public IReadOnlyList<TreeData> TreeKinds => treeList ?? Level?.treeList ?? (IReadOnlyList<TreeData>)Array.Empty<TreeData>();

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

    /// <summary>
    /// Adds a collector to the pickup check. Collectors are served by <see cref="IDropCollector.PickupPriority"/>,
    /// higher first, and in the order they were added among equals.
    /// </summary>
    public void AddCollector(IDropCollector collector)
    {
        ArgumentNullException.ThrowIfNull(collector);
        if (_collectors.Contains(collector))
        {
            return;
        }

        int at = _collectors.Count;
        while (at > 0 && _collectors[at - 1].PickupPriority < collector.PickupPriority)
        {
            at--;
        }

        _collectors.Insert(at, collector);
    }

    public void RemoveCollector(IDropCollector collector) => _collectors.Remove(collector);

    /// <summary>Takes the reserved positions (world) of the map's fixed content.</summary>
    public void SetSpacePosList(IEnumerable<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        spacePosList.Clear();
        spacePosList.AddRange(positions);
    }

    /// <summary>
    /// Takes the saved slots (ignored when empty); the field is then not generated. Slots that cannot be
    /// this field's (a state digit out of range, a position off the field) are dropped from the list first,
    /// with a line that says how many.
    /// </summary>
    public void SetSavedTreeList(List<SavedTree>? savedTrees)
    {
        if (savedTrees == null)
        {
            return;
        }

        DropForeignSlots(savedTrees);
        if (savedTrees.Count == 0)
        {
            return;
        }

        useLoadData = true;
        treeDataList = savedTrees;
        savedTreeList = CloneAll(savedTrees);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "SetSavedTreeList: {0}", savedTrees.Count));
    }

    /// <summary>The slots to save.</summary>
    public List<SavedTree> GetSavedTreeList() => savedTreeList;

    /// <summary>Generates the field (once, and not when a saved list was given) and tells the level manager its size.</summary>
    public void PrepareTrees()
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[TreeManager] PrepareTrees {0} isPrepared({1})", GameObject.Name, isPrepared));
        if (useLoadData || isPrepared)
        {
            return;
        }

        isPrepared = true;
        var texture = weightTex;
        if (texture == null)
        {
            if (string.IsNullOrEmpty(weightTexName))
            {
                Log.Error($"[TreeManager] {GameObject.Name} has no weight texture; the map grows no trees");
            }
            else
            {
                texture = WeightTexture.LoadMap(weightTexName);
            }

            weightTex = texture;
        }

        var slots = new List<SavedTree>();
        var shape = new TreeFieldShape(width, length, treePosOffset, isRandomPos, maxRandomRadius, spaceRadius);
        TreeFieldGenerator.Generate(texture, areaList, TreeKinds.Count, shape, spacePosList, Transform.Position, TreeRandom.Shared, slots);
        treeDataList = slots;
        savedTreeList = CloneAll(slots);
        var level = Level;
        if (level != null)
        {
            level.totalTreeCount = slots.Count;
        }
    }

    /// <summary>
    /// Shows the slots strictly inside the window around <paramref name="playerPos"/> (spawning standing trees
    /// for NotLoad slots and felled ones for Death slots) and hides the shown trees that are now outside it.
    /// </summary>
    public void LoadTrees(Vector3 playerPos, Vector2 visibleRangeX, Vector2 visibleRangeZ)
    {
        m_isLoaded = true;
        EnsureIndex();
        var origin = Transform.Position;
        int stamp = ++_stamp;
        float localX = playerPos.X - origin.X;
        float localZ = playerPos.Z - origin.Z;
        if (_grid.GetCellRange(localX + visibleRangeX.X, localX + visibleRangeX.Y, localZ + visibleRangeZ.X, localZ + visibleRangeZ.Y, out int cx0, out int cx1, out int cz0, out int cz1))
        {
            for (int cz = cz0; cz <= cz1; cz++)
            {
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    var cell = _grid.CellSlots(cx, cz);
                    for (int i = 0; i < cell.Length; i++)
                    {
                        int slot = cell[i];
                        float dx = _slotX[slot] + origin.X - playerPos.X;
                        float dz = _slotZ[slot] + origin.Z - playerPos.Z;
                        if (visibleRangeX.X < dx && dx < visibleRangeX.Y && visibleRangeZ.X < dz && dz < visibleRangeZ.Y)
                        {
                            _windowStamp[slot] = stamp;
                            ShowSlot(slot);
                        }
                    }
                }
            }
        }

        int write = 0;
        for (int i = 0; i < _shownSlots.Count; i++)
        {
            int slot = _shownSlots[i];
            if (_windowStamp[slot] == stamp)
            {
                _shownSlots[write++] = slot;
                continue;
            }

            _isShown[slot] = false;
            var data = treeDataList[slot];
            if (data.State == SavedTreeState.Loaded && data.spawnedObject is { IsDestroyed: false } go)
            {
                go.SetActive(false);
            }
        }

        if (write < _shownSlots.Count)
        {
            _shownSlots.RemoveRange(write, _shownSlots.Count - write);
        }
    }

    /// <summary>
    /// Spawns the whole field: every slot without an object grows (a felled slot comes back felled, a
    /// collected one stays gone), and every hidden tree is shown.
    /// </summary>
    public void LoadAllTrees()
    {
        m_isLoaded = true;
        EnsureIndex();
        for (int slot = 0; slot < treeDataList.Count; slot++)
        {
            ShowSlot(slot);
        }
    }

    /// <summary>
    /// Spawns the tree of slot <paramref name="dataId"/> under <paramref name="parent"/>: standing, or felled with
    /// its drops when <paramref name="isItemSpawn"/>. Null (with an error line) for a slot or kind that does not exist.
    /// </summary>
    public TreeController? SpawnTree(int dataId, Transform? parent, bool isItemSpawn)
    {
        if (dataId < 0 || dataId >= treeDataList.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "dataId({0}) >= treeDataList.Count({1})", dataId, treeDataList.Count));
            return null;
        }

        var kinds = TreeKinds;
        var slot = treeDataList[dataId];
        if (kinds.Count == 0)
        {
            Log.Error("[TreeManager] no tree kinds are configured");
            return null;
        }

        // A saved kind beyond the list (content that shrank) falls back to the last kind.
        int kind = Math.Clamp(slot.ID, 0, kinds.Count - 1);
        var template = FirstTemplate(kinds[kind]);
        if (template == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[TreeManager] tree kind {0} has no template", kind));
            return null;
        }

        var go = TakeAsleepTree(template, parent) ?? Engine.Instantiate(template, parent);
        var position = slot.Position;
        go.Transform.LocalPosition = new Vector3(position.X, 0f, position.Z);
        var tree = go.GetComponent<TreeController>();
        if (tree == null)
        {
            Log.Error($"[TreeManager] template {template.Name} has no tree component");
            GameObject.Destroy(go);
            return null;
        }

        var random = TreeRandom.Shared;
        float shade = random.Range(0.86f, 1f);
        float warm = random.Range(-0.04f, 0.04f);
        tree.ApplyVariation(random.Range(0f, 360f), random.Range(0.9f, 1.12f), Color.FromFloats(shade * (1f + warm), shade, shade * (1f - warm)));
        tree.m_id = kind;
        tree.m_classId = 0;
        tree.m_dataId = dataId;
        tree.Init(FindEntity(template.Name), this, isItemSpawn);
        slot.State = SavedTreeState.Loaded;
        slot.spawnedObject = go;
        treeCacheList.Add(tree);
        if (!isItemSpawn)
        {
            tree.PlayGrow();
        }

        MarkShown(dataId);
        return tree;
    }

    /// <summary>A tree has fallen: its saved slot becomes Death and its drops join the pickup list.</summary>
    public void OnTreeDeath(int dataId, IReadOnlyList<DropItemController> itemList)
    {
        if (!m_isLoaded)
        {
            return;
        }

        if (dataId >= 0 && dataId < savedTreeList.Count)
        {
            savedTreeList[dataId].State = SavedTreeState.Death;
        }

        if (itemList == null)
        {
            return;
        }

        for (int i = 0; i < itemList.Count; i++)
        {
            var item = itemList[i];
            if (item != null && !item.InPickupList)
            {
                item.InPickupList = true;
                dropItemList.Add(item);
            }
        }
    }

    /// <summary>Every trunk of a tree has been collected: its saved slot becomes AllCollected and the tree is forgotten.</summary>
    public void OnTreeAllCollected(int dataId)
    {
        if (!m_isLoaded)
        {
            return;
        }

        if (dataId >= 0 && dataId < savedTreeList.Count)
        {
            savedTreeList[dataId].State = SavedTreeState.AllCollected;
        }

        if (dataId >= 0 && dataId < treeDataList.Count)
        {
            var slot = treeDataList[dataId];
            for (int i = treeCacheList.Count - 1; i >= 0; i--)
            {
                if (treeCacheList[i].m_dataId == dataId)
                {
                    treeCacheList.RemoveAt(i);
                }
            }

            // The slot stays Loaded without an object, so the window never brings it back.
            slot.spawnedObject = null;
        }
    }

    /// <summary>The nearest standing, shown tree within <paramref name="radius"/> plus the tree radius (the first on ties), or none.</summary>
    public TreeController? FindNearestTree(Vector3 center, float radius)
    {
        float b = baseTreeRadius + radius;
        float bSq = b * b;
        TreeController? best = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < treeCacheList.Count; i++)
        {
            var tree = treeCacheList[i];
            if (!Component.IsAlive(tree) || !tree.GameObject.ActiveInHierarchy || tree.isDead)
            {
                continue;
            }

            var p = tree.Transform.Position;
            float dx = p.X - center.X;
            float dz = p.Z - center.Z;
            if (MathF.Abs(dx) >= b || MathF.Abs(dz) >= b)
            {
                continue;
            }

            float dSq = (dx * dx) + (dz * dz);
            if (dSq < bSq && dSq < bestSq)
            {
                best = tree;
                bestSq = dSq;
            }
        }

        return best;
    }

    /// <summary>The nearest felled spawned tree, or none.</summary>
    public TreeController? FindNearestDeathTree(Vector3 center)
    {
        TreeController? best = null;
        float bestSq = float.MaxValue;
        for (int i = 0; i < treeCacheList.Count; i++)
        {
            var tree = treeCacheList[i];
            if (!Component.IsAlive(tree) || !tree.isDead)
            {
                continue;
            }

            float dSq = MyUtils.DistanceSquareXZ(tree.Transform.Position, center);
            if (dSq < bestSq)
            {
                best = tree;
                bestSq = dSq;
            }
        }

        return best;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every felled tree that is shown, in cache order.</summary>
    public void GetDeathTrees(List<TreeController> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (int i = 0; i < treeCacheList.Count; i++)
        {
            var tree = treeCacheList[i];
            if (Component.IsAlive(tree) && tree.isDead && tree.GameObject.ActiveInHierarchy)
            {
                into.Add(tree);
            }
        }
    }

    /// <summary>The positions of every felled spawned tree.</summary>
    public List<Vector3> GetDeathTreeList()
    {
        var list = new List<Vector3>();
        for (int i = 0; i < treeCacheList.Count; i++)
        {
            var tree = treeCacheList[i];
            if (Component.IsAlive(tree) && tree.isDead)
            {
                list.Add(tree.Transform.Position);
            }
        }

        return list;
    }

    /// <summary>Fells every spawned tree within <paramref name="radius"/> of <paramref name="center"/> on the ground plane.</summary>
    public void DestroyTreesAround(Vector3 center, float radius)
    {
        float rSq = radius * radius;
        for (int i = treeCacheList.Count - 1; i >= 0; i--)
        {
            if (i >= treeCacheList.Count)
            {
                continue;
            }

            var tree = treeCacheList[i];
            if (Component.IsAlive(tree) && MyUtils.DistanceSquareXZ(tree.Transform.Position, center) < rSq)
            {
                tree.HandleDeath(false);
            }
        }
    }

    /// <summary>Hits every spawned tree within <paramref name="radius"/> of <paramref name="center"/> with <paramref name="damage"/> (not critical); <paramref name="source"/> is the hitting worker's id, −1 the truck.</summary>
    public void DamageTreesAround(Vector3 center, float radius, BigFloat damage, int source = -1)
    {
        float rSq = radius * radius;
        for (int i = treeCacheList.Count - 1; i >= 0; i--)
        {
            if (i >= treeCacheList.Count)
            {
                continue;
            }

            var tree = treeCacheList[i];
            if (Component.IsAlive(tree) && MyUtils.DistanceSquareXZ(tree.Transform.Position, center) < rSq)
            {
                tree.OnHit(damage, false, source);
            }
        }
    }

    /// <summary>
    /// One pickup pass: every collector that can take more, in order, starts the flight of each lying drop
    /// within its range (|dx| and |dz| below the range and dx² + dz² below its square) until it is full.
    /// </summary>
    public void CheckPickItems()
    {
        PruneDropList();
        for (int c = 0; c < _collectors.Count; c++)
        {
            var collector = _collectors[c];
            if (!collector.CanCollect)
            {
                continue;
            }

            float range = collector.PickupRange;
            float rangeSq = range * range;
            var center = collector.PickupCenter;
            for (int i = 0; i < dropItemList.Count; i++)
            {
                var item = dropItemList[i];
                if (!item.isIdle || item.IsDestroyed || !item.GameObject.ActiveInHierarchy)
                {
                    continue;
                }

                var p = item.Transform.Position;
                float dx = p.X - center.X;
                float dz = p.Z - center.Z;
                if (MathF.Abs(dx) < range && MathF.Abs(dz) < range && (dx * dx) + (dz * dz) < rangeSq)
                {
                    item.StartFly(collector);
                    if (!collector.CanCollect)
                    {
                        break;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A kept object of <paramref name="template"/> (a stump, chips) shown again under <paramref name="parent"/>,
    /// or none when no removed tree left one.
    /// </summary>
    public GameObject? TakeDropObject(Prefab template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_spareDropObjects.TryGetValue(template, out var spares))
        {
            return null;
        }

        while (spares.Count > 0)
        {
            var go = spares.Pop();
            if (GameObject.IsAlive(go))
            {
                go.Transform.SetParent(parent, false);
                go.SetActive(true);
                return go;
            }
        }

        return null;
    }

    /// <summary>Keeps an object placed by a tree that is being removed (hidden, under this manager) for a later felling.</summary>
    public void KeepDropObject(Prefab template, GameObject placed)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!GameObject.IsAlive(placed) || placed.IsDestroyPending)
        {
            return;
        }

        if (!_spareDropObjects.TryGetValue(template, out var spares))
        {
            spares = new Stack<GameObject>();
            _spareDropObjects[template] = spares;
        }

        placed.SetActive(false);
        placed.Transform.SetParent(Transform, false);
        spares.Push(placed);
    }

    protected override void Awake()
    {
        treePosOffset.X -= width / 2f;
        treePosOffset.Z -= length / 2f;
        _offsetCentred = true;
    }

    // A saved slot belongs to this field when its state is one of the four and it lies on the field (with
    // room for the jitter); anything else came from a damaged or edited save and would only show a tree
    // out at sea, or stretch the slot grid over the whole int range.
    private void DropForeignSlots(List<SavedTree> slots)
    {
        var corner = _offsetCentred ? treePosOffset : treePosOffset - new Vector3(width / 2f, 0f, length / 2f);
        float margin = MathF.Max(0f, maxRandomRadius) + MathF.Max(0f, spaceRadius);
        float minX = corner.X - margin, maxX = corner.X + width + margin;
        float minZ = corner.Z - margin, maxZ = corner.Z + length + margin;
        SavedTree? first = null;
        int dropped = slots.RemoveAll(slot =>
        {
            var p = slot.Position;
            bool keep = slot.id >= 0 && (int)slot.State <= (int)SavedTreeState.AllCollected
                && p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ;
            first ??= keep ? null : slot;
            return !keep;
        });
        if (dropped > 0)
        {
            SavedValueCheck.Report(
                "TREE_DATA maxTreeList",
                string.Format(CultureInfo.InvariantCulture, "{0} slots off the field or in no state (first: id {1} at {2}, {3} cm)", dropped, first!.id, first.pos.x, first.pos.y),
                string.Format(CultureInfo.InvariantCulture, "the other {0} slots", slots.Count));
        }
    }

    protected override void Start()
    {
        StartCoroutine(PickupRoutine());
    }

    private static List<SavedTree> CloneAll(List<SavedTree> slots)
    {
        var copies = new List<SavedTree>(slots.Count);
        for (int i = 0; i < slots.Count; i++)
        {
            copies.Add(slots[i].Clone());
        }

        return copies;
    }

    private static Prefab? FirstTemplate(TreeData? kind)
    {
        if (kind?.treeClassDataList == null || kind.treeClassDataList.Count == 0)
        {
            return null;
        }

        return kind.treeClassDataList[0]?.template;
    }

    private IEnumerator PickupRoutine()
    {
        while (true)
        {
            float interval = checkPickItemInterval > 0f ? checkPickItemInterval : Level?.checkPickItemInterval ?? 0.5f;
            interval = MathF.Max(interval, MinPickupInterval);
            if (_pickupWait == null || _pickupWait.Seconds != interval)
            {
                _pickupWait = new WaitForSeconds(interval);
            }

            yield return _pickupWait;
            CheckPickItems();
        }
    }

    private TreeEntity? FindEntity(string templateName)
    {
        var pairs = treeEntityPairs ?? Level?.treeEntityPairs;
        return pairs != null && pairs.TryGetValue(templateName, out var entity) ? entity : null;
    }

    private void ShowSlot(int slot)
    {
        var data = treeDataList[slot];
        var go = data.spawnedObject;
        if (go == null || go.IsDestroyed)
        {
            if (data.State == SavedTreeState.NotLoad)
            {
                SpawnTree(slot, Transform, false);
            }
            else if (data.State == SavedTreeState.Death)
            {
                SpawnTree(slot, Transform, true);
            }

            return;
        }

        if (!go.ActiveSelf)
        {
            go.SetActive(true);
        }

        MarkShown(slot);
    }

    private void MarkShown(int slot)
    {
        EnsureIndex();
        if (slot < _isShown.Length && !_isShown[slot])
        {
            _isShown[slot] = true;
            _shownSlots.Add(slot);
        }
    }

    // Drops that are hidden again, flying or landed cannot be picked up; keep the list to the ones that can.
    private void PruneDropList()
    {
        int write = 0;
        for (int i = 0; i < dropItemList.Count; i++)
        {
            var item = dropItemList[i];
            bool keep = Component.IsAlive(item) && (item.Phase == DropItemPhase.Dropping || item.Phase == DropItemPhase.Settling || item.Phase == DropItemPhase.Lying);
            if (keep)
            {
                dropItemList[write++] = item;
            }
            else if (item != null)
            {
                item.InPickupList = false;
            }
        }

        if (write < dropItemList.Count)
        {
            dropItemList.RemoveRange(write, dropItemList.Count - write);
        }
    }

    // Slot coordinates, window stamps and the spatial grid follow the slot list; rebuilt when it changes.
    private void EnsureIndex()
    {
        if (ReferenceEquals(_indexedList, treeDataList) && _indexedCount == treeDataList.Count)
        {
            return;
        }

        int n = treeDataList.Count;
        _indexedList = treeDataList;
        _indexedCount = n;
        _slotX = new float[n];
        _slotZ = new float[n];
        _windowStamp = new int[n];
        _isShown = new bool[n];
        _shownSlots.Clear();
        for (int i = 0; i < n; i++)
        {
            var p = treeDataList[i].Position;
            _slotX[i] = p.X;
            _slotZ[i] = p.Z;
            var go = treeDataList[i].spawnedObject;
            if (go != null && !go.IsDestroyed && go.ActiveSelf)
            {
                _isShown[i] = true;
                _shownSlots.Add(i);
            }
        }

        _grid.Build(_slotX, _slotZ);
        BuildAsleepTrees();
    }

    // Builds the objects of the slots that may still be shown (standing or felled, without an object yet),
    // inactive inside one construction scope so none of them wakes, and reserves the trunks they will take.
    private void BuildAsleepTrees()
    {
        var kinds = TreeKinds;
        if (kinds.Count == 0)
        {
            return;
        }

        _neededTrees.Clear();
        for (int i = 0; i < treeDataList.Count; i++)
        {
            var slot = treeDataList[i];
            if (slot.State is not (SavedTreeState.NotLoad or SavedTreeState.Death) || slot.spawnedObject is { IsDestroyed: false })
            {
                continue;
            }

            var template = FirstTemplate(kinds[Math.Clamp(slot.ID, 0, kinds.Count - 1)]);
            if (template != null)
            {
                _neededTrees[template] = _neededTrees.GetValueOrDefault(template) + 1;
            }
        }

        int trunks = 0;
        Engine.BeginConstruction();
        try
        {
            foreach (var (template, count) in _neededTrees)
            {
                if (!_asleepTrees.TryGetValue(template, out var asleep))
                {
                    asleep = new Stack<GameObject>(count);
                    _asleepTrees[template] = asleep;
                }

                while (asleep.Count < count)
                {
                    var go = Engine.Instantiate(template, Transform);
                    go.SetActive(false);
                    asleep.Push(go);
                }

                var sample = asleep.Peek().GetComponent<TreeController>();
                int perTree = Math.Max(0, FindEntity(template.Name)?.trunkAmount ?? sample?.trunkAmount ?? 0);
                KeepRoomForDropObjects(sample);
                foreach (var go in asleep)
                {
                    go.GetComponent<TreeController>()?.ReserveLists(perTree);
                }

                trunks += count * perTree;
            }
        }
        finally
        {
            Engine.EndConstruction();
        }

        if (ItemManager.TryGetInstance(out var items))
        {
            items.ReserveDrops(DropItemType.Wood, trunks);
        }
    }

    // Removed trees of a kind then find a place for their stump and chips.
    private void KeepRoomForDropObjects(TreeController? tree)
    {
        if (tree == null)
        {
            return;
        }

        foreach (var template in tree.dropObjects)
        {
            // Room for one of each per slot: however the fellings and removals interleave, keeping never grows it.
            if (template != null && !_spareDropObjects.ContainsKey(template))
            {
                var spares = new Stack<GameObject>(treeDataList.Count);
                _spareDropObjects[template] = spares;

                // A few made up front, so a burst of fellings (a bomb) finds them ready.
                for (int i = 0; i < SpareDropObjectsAtStart; i++)
                {
                    var go = Engine.Instantiate(template, Transform);
                    go.SetActive(false);
                    spares.Push(go);
                }
            }
        }
    }

    private GameObject? TakeAsleepTree(Prefab template, Transform? parent)
    {
        if (!_asleepTrees.TryGetValue(template, out var asleep))
        {
            return null;
        }

        while (asleep.Count > 0)
        {
            var go = asleep.Pop();
            if (!GameObject.IsAlive(go))
            {
                continue;
            }

            if (!ReferenceEquals(go.Transform.Parent, parent))
            {
                go.Transform.SetParent(parent, false);
            }

            // Waking now runs the tree's Awake and OnEnable, as building it here would have.
            go.SetActive(true);
            return go;
        }

        return null;
    }
}
