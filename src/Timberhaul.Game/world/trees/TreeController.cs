using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tables;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// One tree of the tree field: health and yield from its balancing row, hits with a short cooldown, a
/// health bar above it, and the fall: its trunks tumble out as drops carrying wood, the level counts the
/// felling, the tree manager records it for saving, and once every trunk has been collected the tree is
/// removed. A tree restored as felled goes straight to the felled state without counting again.
/// </summary>
public sealed class TreeController : Component
{
    public const string TreeTag = "Tree";

    /// <summary>Lifetime written into each trunk's drop description (trunks do not expire).</summary>
    public float trunkLifeTime = 120f;

    /// <summary>Tree kind (index into the level manager's kind list).</summary>
    public int m_id;

    /// <summary>Variant class.</summary>
    public int m_classId;

    /// <summary>Slot index in the tree manager.</summary>
    public int m_dataId;

    /// <summary>Least seconds between two accepted hits.</summary>
    public float damageCD = 0.1f;

    /// <summary>Height of the damage number above the tree.</summary>
    public float damageTextHeight = 1f;

    /// <summary>The health bar holder: a small world-space canvas whose first child carries the bar.</summary>
    public GameObject? healthCanvas;

    /// <summary>The bar's fill image.</summary>
    public Image? healthFill;

    /// <summary>The visible tree model (the second child unless set).</summary>
    public GameObject? tree;

    public Vector2 matDitherValues = new(1f, 1.48f);

    /// <summary>Objects placed at the foot of the tree when it falls (stump, chips).</summary>
    public List<Prefab> dropObjects = new();

    public BigFloat maxHealth = 100;

    public BigFloat currentHealth = 100;

    public BigFloat trunkValue = 10;

    public int trunkAmount = 4;

    public BigFloat coinValue = 10;

    public int coinAmount;

    public float coinProp;

    public bool isInited;

    public bool isDead;

    /// <summary>Who felled it, for the wood-sold ledger: −1 the truck (or no one), else the worker id whose hit felled it.</summary>
    public int felledBy = -1;

    public string growAnimName = "Tree_grow";

    public string hitAnimName = "Tree_behit";

    public string deathAnimName = "Tree_death";

    /// <summary>Trunks that are gone (landed on a collector).</summary>
    public int itemDieCount;

    private readonly List<DropItemController> _items = new();
    private readonly List<GameObject> _placedDropObjects = new();
    private readonly List<Prefab> _placedTemplates = new();
    private DropItemData? _dropData;
    private TreeManager? _treeManager;
    private TreeMotion? _motion;
    private double _lastHitTime;
    private int _hitSource = -1;

    /// <summary>Seconds since the last accepted hit (since initialisation before the first one).</summary>
    public float damageTimer => (float)(Engine.Clock.TimeExact - _lastHitTime);

    /// <summary>The tree's trunks, spawned hidden at initialisation.</summary>
    public IReadOnlyList<DropItemController> ItemList => _items;

    /// <summary>The stump and chips placed when it fell.</summary>
    public IReadOnlyList<GameObject> PlacedDropObjects => _placedDropObjects;

    /// <summary>The tree manager that spawned it, if any.</summary>
    public TreeManager? Manager => _treeManager;

    /// <summary>The clip player of the model.</summary>
    public TreeMotion? Motion => _motion;

    /// <summary>The clip last started ("Tree_grow", "Tree_behit", "Tree_death").</summary>
    public string? LastClip { get; private set; }

    public bool IsDead() => isDead;

    /// <summary>
    /// Sets the tree up: the row's values (defaults without one), the manager, the hidden trunks; with
    /// <paramref name="isItemSpawn"/> it falls at once as a restored felled tree.
    /// </summary>
    public void Init(TreeEntity? entity, TreeManager? treeManager, bool isItemSpawn)
    {
        if (entity != null)
        {
            InitData(entity);
        }

        _treeManager = treeManager;
        if (treeManager != null)
        {
            matDitherValues = treeManager.matDitherValues;
        }

        InitTree();
        if (isItemSpawn)
        {
            HandleDeath(true);
        }
    }

    /// <summary>Takes health and yield from a balancing row; a text that is not a number keeps the current value.</summary>
    public void InitData(TreeEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        maxHealth = ParseOr(entity.maxHealth, maxHealth, entity.name, "maxHealth");
        trunkValue = ParseOr(entity.trunkValue, trunkValue, entity.name, "trunkValue");
        coinValue = ParseOr(entity.coinValue, coinValue, entity.name, "coinValue");
        trunkAmount = Math.Max(0, entity.trunkAmount);
        coinAmount = entity.coinAmount;
        coinProp = entity.coinProp;
        currentHealth = maxHealth;
    }

    /// <summary>Health bar full and hidden, model shown and tagged, trunks made hidden at the tree.</summary>
    public void InitTree()
    {
        if (healthFill != null)
        {
            healthFill.FillAmount = 1f;
        }

        if (healthCanvas != null)
        {
            FaceCamera(healthCanvas.Transform);
            healthCanvas.SetActive(false);
        }

        if (tree == null && Transform.ChildCount > 1)
        {
            tree = Transform.GetChild(1).GameObject;
        }

        if (tree != null)
        {
            tree.SetActive(true);
            tree.Tag = TreeTag;
        }

        GameObject.Tag = TreeTag;
        _motion = GetComponent<TreeMotion>();
        _items.Clear();
        itemDieCount = 0;
        if (trunkAmount > 0)
        {
            var itemManager = ItemManager.Instance;
            var at = Transform.Position;
            for (int i = 0; i < trunkAmount; i++)
            {
                var item = itemManager.SpawnDropItem(DropItemType.Wood, at);
                if (item != null)
                {
                    _items.Add(item);
                }
            }
        }

        _lastHitTime = Engine.Clock.TimeExact;
        isInited = true;
    }

    /// <summary>
    /// Makes the tree's lists and drop description up front (for a tree built before it is shown), so showing
    /// and felling it make no garbage.
    /// </summary>
    internal void ReserveLists(int trunks)
    {
        _items.EnsureCapacity(trunks);
        _placedDropObjects.EnsureCapacity(dropObjects.Count);
        _placedTemplates.EnsureCapacity(dropObjects.Count);
        _dropData ??= new DropItemData(trunkValue, coinValue, 0, 1.5f, trunkLifeTime);
    }

    /// <summary>Per-tree variety: the model's turn about the vertical axis, its scale and its tint.</summary>
    public void ApplyVariation(float yawDegrees, float scale, Color tint)
    {
        if (tree == null)
        {
            return;
        }

        var rotation = MathUtil.Euler(0f, yawDegrees, 0f);
        var size = new Vector3(scale);
        tree.Transform.LocalRotation = rotation;
        tree.Transform.LocalScale = size;
        var renderer = tree.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.ColorOverride = tint;
        }

        var motion = _motion ?? GetComponent<TreeMotion>();
        motion?.SetRestPose(size, rotation);
        motion?.SetTint(tint);
    }

    /// <summary>Plays the grow clip (a standing tree that has just appeared).</summary>
    public void PlayGrow()
    {
        LastClip = growAnimName;
        _motion?.PlayGrow();
    }

    /// <summary>
    /// Takes a hit. Returns −1 when the hit is ignored (not initialised, dead, or within the cooldown of the
    /// last accepted hit), else the share of full health this hit took (0 to 1).
    /// </summary>
    public float OnHit(BigFloat damage, bool isCritical, int source = -1)
    {
        if (!isInited || isDead || damageTimer < damageCD)
        {
            return -1f;
        }

        _hitSource = source;

        _lastHitTime = Engine.Clock.TimeExact;
        _treeManager?.Audio?.VibrationHit();
        if (DebugManager.Instance.oneChopMan)
        {
            HandleDeath(false);
            return -1f;
        }

        if (healthCanvas != null)
        {
            FaceCamera(healthCanvas.Transform);
            healthCanvas.SetActive(true);
        }

        currentHealth -= damage;
        if (currentHealth < 0)
        {
            currentHealth = 0;
        }

        if (healthFill != null)
        {
            healthFill.FillAmount = Math.Clamp(BigFloat.SpecialDivide(currentHealth, maxHealth), 0f, 1f);
        }

        // The floating damage number ("-" and the damage in display mode 4, damageTextHeight above the
        // tree) is shown by the HUD once it has its damage texts.
        if (!(currentHealth > 0))
        {
            HandleDeath(false);
        }
        else
        {
            LastClip = hitAnimName;
            _motion?.PlayHit();
        }

        return Math.Clamp(BigFloat.SpecialDivide(damage, maxHealth), 0f, 1f);
    }

    /// <summary>
    /// Falls: the trunks are dropped with their description, stump and chips are placed, the level counts
    /// the felling (not for a restored felled tree) and the tree manager records the death.
    /// </summary>
    public void HandleDeath(bool isSpawnItemDeath)
    {
        if (!isInited || isDead)
        {
            return;
        }

        isDead = true;
        felledBy = _hitSource;
        _hitSource = -1;
        float flyTime = LevelManager.HasInstance ? LevelManager.Instance.dropItemFlyTime : 1.5f;
        var data = _dropData ?? new DropItemData(trunkValue, coinValue, 0, flyTime, trunkLifeTime);
        data.woodValue = trunkValue;
        data.coinValue = coinValue;
        data.gemValue = 0;
        data.flyTime = flyTime;
        data.lifetime = trunkLifeTime;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!Component.IsAlive(item))
            {
                continue;
            }

            item.Init(data, this);
            item.OnDrop(-1);
        }

        PlaceDropObjects();
        if (!isSpawnItemDeath)
        {
            _treeManager?.Audio?.Play(AudioType.ItemDrop);
            if (LevelManager.HasInstance)
            {
                LevelManager.Instance.OnTreeDeath(m_dataId);
            }

            ItemManager.Instance.CheckSpawnItem(Transform.Position);
        }

        _treeManager?.OnTreeDeath(m_dataId, _items);
        healthCanvas?.SetActive(false);
        if (isSpawnItemDeath || _motion == null)
        {
            tree?.SetActive(false);
        }
        else
        {
            LastClip = deathAnimName;
            _motion.PlayDeath(_treeManager?.PlayerPosition);
        }
    }

    /// <summary>A trunk has been collected; when the last one is, the tree manager is told and the tree removed.</summary>
    public void AddItemDieCount()
    {
        itemDieCount++;
        if (_items.Count > 0 && itemDieCount >= _items.Count)
        {
            _treeManager?.OnTreeAllCollected(m_dataId);
            KeepPlacedDropObjects();
            GameObject.Destroy(GameObject);
        }
    }

    private static BigFloat ParseOr(string? text, BigFloat fallback, string row, string column)
    {
        if (BigFloat.TryParse(text, out var value) && !string.IsNullOrWhiteSpace(text))
        {
            return value;
        }

        Runtime.Logging.Log.Error($"[TreeController] {row}: {column} \"{text}\" is not a number");
        return fallback;
    }

    private static void FaceCamera(Transform bar)
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            bar.Rotation = MathUtil.LookRotation(camera.Transform.Forward, Vector3.UnitY);
        }
    }

    private void PlaceDropObjects()
    {
        var random = TreeRandom.Shared;
        for (int i = 0; i < dropObjects.Count; i++)
        {
            var template = dropObjects[i];
            if (template == null)
            {
                continue;
            }

            var placed = _treeManager?.TakeDropObject(template, Transform) ?? Engine.Instantiate(template, Transform);
            var own = placed.Transform.LocalPosition;
            placed.Transform.SetLocalPositionAndRotation(new Vector3(0f, own.Y, 0f), MathUtil.Euler(0f, random.Range(0f, 360f), 0f));
            _placedDropObjects.Add(placed);
            _placedTemplates.Add(template);
        }
    }

    // The stump and chips leave with the tree; the tree manager keeps them for the next tree that falls.
    private void KeepPlacedDropObjects()
    {
        if (_treeManager == null || !Component.IsAlive(_treeManager))
        {
            return;
        }

        for (int i = 0; i < _placedDropObjects.Count; i++)
        {
            _treeManager.KeepDropObject(_placedTemplates[i], _placedDropObjects[i]);
        }

        _placedDropObjects.Clear();
        _placedTemplates.Clear();
    }
}
