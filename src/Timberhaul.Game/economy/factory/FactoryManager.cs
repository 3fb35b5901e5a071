using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Economy.Factory;

/// <summary>
/// The factory on the base ship. Once its building is open it makes one product every production time
/// until its capacity is full, also while the game is closed (the time away is turned into products when
/// the game starts); the pile waits in front of the building until the player sells it in the factory
/// panel. Better products are bought with coins on a fixed ladder; three gem upgrades set the production
/// time, the quality (a share on the sale) and the capacity, and the factory worker's card adds capacity.
/// </summary>
public sealed class FactoryManager : MonoSingleton<FactoryManager>
{
    /// <summary>The longest time away that still produces (about 41 days).</summary>
    public const long MaxOfflineSeconds = 3600000;

    /// <summary>The factory worker's card, whose first property adds capacity.</summary>
    public const int WorkerCardId = 13001;

    // ------------------------------------------------------------------ tuning

    /// <summary>The ladder's looks; the numbers are filled from <see cref="productTable"/>.</summary>
    public List<ProductData> productDataList = new();

    public ProductTable? productTable;

    /// <summary>Parent of the shown pile.</summary>
    public Transform? productGroup;

    /// <summary>Size of one pile slot.</summary>
    public Vector3 productSize = new(1f, 1f, 1f);

    /// <summary>Pile columns (x), layers (y) and rows (z).</summary>
    public Vector3 packCapacity = new(6f, 100f, 4f);

    /// <summary>The belt's renderer; its "_SpeedUV" runs while the factory works.</summary>
    public MeshRenderer? beltRenderer;

    public Material? beltMat;

    public float beltMoveSpeed = 0.5f;

    /// <summary>The product riding on the belt.</summary>
    public Transform? productPlace;

    /// <summary>Its children, in order, are the belt path's waypoints.</summary>
    public Transform? pathPosGroup;

    public List<Transform> workerPathPosList = new();

    public Transform? workerLookAt;

    /// <summary>The worker who walks by the factory once worker 1 is owned or tried.</summary>
    public Prefab? workerPrefab;

    /// <summary>The worker, once there.</summary>
    public FactoryWorker? Worker { get; private set; }

    /// <summary>Worker 1 (the factory's) was tried or its card is owned.</summary>
    public static bool HasWorker => Shop.ShopManager.GetIsWorkerTried(1) || PlayerPrefsManager.GetSkinLevel(WorkerCardId) >= 0;

    public int currCapacity = 100;

    public float currProduceTime = 3f;

    public float produceTimer;

    // ------------------------------------------------------------------ state

    private readonly List<Transform> pathPosList = new();
    private readonly List<float> pathAccDistList = new();
    private readonly List<MeshRenderer> _pile = new();
    private float totalPathDist;
    private bool isRunning;
    private bool isInited;
    private BuildingController? building;
    private LevelManager? levelManager;
    private MeshRenderer? _beltProduct;
    private int _shown;

    /// <summary>Shown pile models at most: columns × layers × rows.</summary>
    public int MaxPackSize => (int)packCapacity.X * (int)packCapacity.Y * (int)packCapacity.Z;

    /// <summary>Seconds per product (upgrade Factory_1).</summary>
    public float ProduceTime => Math.Max(0.01f, Small(Upgrades.GetValue(UpgradePropType.Factory_1)));

    /// <summary>Sale multiplier (upgrade Factory_2 in percent, plus one).</summary>
    public float ProductQuality => (Small(Upgrades.GetValue(UpgradePropType.Factory_2)) / 100f) + 1f;

    /// <summary>Products the factory holds (upgrade Factory_3).</summary>
    public int Capacity => (int)Upgrades.GetValue(UpgradePropType.Factory_3);

    /// <summary>The factory worker's card addition; 0 while the card is locked.</summary>
    public int CapacityAdd
    {
        get
        {
            if (PlayerPrefsManager.GetSkinLevel(WorkerCardId) < 0)
            {
                return 0;
            }

            return Upgrades.GetCurrLevelData(WorkerCardId) is { } data ? (int)data.prop1 : 0;
        }
    }

    /// <summary>The product now made (a saved level beyond the ladder is the last product).</summary>
    public ProductData CurrProductData => productDataList[Math.Clamp(PlayerPrefsManager.ProductLevel, 0, Math.Max(0, productDataList.Count - 1))];

    /// <summary>Products waiting to be sold.</summary>
    public static int StoredCount => PlayerPrefsManager.CurrProductNum;

    /// <summary>The factory makes products now (open and not full).</summary>
    public bool IsRunning => isRunning;

    /// <summary>The building is open: the factory works this level load.</summary>
    public bool IsActive => building != null && building.isUnlocked;

    /// <summary>Pile models shown.</summary>
    public int ShownCount => _shown;

    /// <summary>What the time away made at this start; nothing when there was none to count.</summary>
    public OfflineProduction? OfflineReport { get; private set; }

    private static UpgradeManager Upgrades => UpgradeManager.Instance;

    /// <summary>Base income per item of a product with the economy variant applied (quality not applied).</summary>
    public BigFloat GetProductValue(ProductData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        int variant = levelManager?.coinOutputId ?? (LevelManager.TryGetInstance(out var level) ? level.coinOutputId : 0);
        float f = variant switch
        {
            1 => data.factor1,
            2 => data.factor2,
            _ => 1f,
        };

        return data.value * f;
    }

    /// <summary>A step of the ladder; nothing (with an error) for an id beyond it.</summary>
    public ProductData? GetProductData(int id)
    {
        if (id < 0 || id >= productDataList.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "产品表格配置错误 {0} {1}", productDataList.Count, id));
            return null;
        }

        return productDataList[id];
    }

    /// <summary>Sells the whole pile: its value × quality × count. The caller pays it out.</summary>
    public BigFloat SellProduct()
    {
        Log.Debug("SellProduct");
        int count = StoredCount;
        var amount = GetProductValue(CurrProductData) * ProductQuality * count;
        PlayerPrefsManager.CurrProductNum = 0;
        ClearPile();
        return amount;
    }

    /// <summary>A factory upgrade was bought: capacity and production time are read again.</summary>
    public void OnUpgradeFactory()
    {
        RefreshUpgrades();
        if (IsActive)
        {
            EnsurePileSlots();
        }
    }

    /// <summary>The product level rose: the new product rides the belt, and the pile (emptied by the sale before) takes its look.</summary>
    public void OnUpgradeProduct()
    {
        SpawnProductOnBelt();
        RebuildPile();
    }

    /// <summary>Belt on or off (also the building's unlock show).</summary>
    public void SetFactoryActive(bool active)
    {
        if (beltRenderer == null || beltMat == null)
        {
            return;
        }

        beltRenderer.Material = beltMat;
        beltMat.SpeedUV = new Vector2(0f, active ? beltMoveSpeed : 0f);
    }

    protected override void Awake()
    {
        productTable ??= ProductTable.Load();
        var rows = productTable.Sheet1;
        if (rows.Count != productDataList.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "产品表格配置错误 数量不匹配 {0} {1}", productDataList.Count, rows.Count));
        }

        for (int i = 0; i < productDataList.Count && i < rows.Count; i++)
        {
            var data = productDataList[i];
            var row = rows[i];
            data.id = i;
            data.name = row.name;
            data.desc = row.desc;
            data.cost = ParseOrZero(row.cost, i);
            data.value = ParseOrZero(row.value, i);
            data.factor1 = row.factor1;
            data.factor2 = row.factor2;
        }

        // A ladder longer than the table keeps only the steps that have numbers.
        if (productDataList.Count > rows.Count)
        {
            productDataList.RemoveRange(rows.Count, productDataList.Count - rows.Count);
        }
    }

    protected override void Start()
    {
        levelManager = LevelManager.TryGetInstance(out var level) ? level : null;
        building = GetComponent<BuildingController>();
        if (building == null || !building.isUnlocked || productDataList.Count == 0)
        {
            return;
        }

        isInited = true;
        RefreshUpgrades();
        if (!building.isFirstUnlocked)
        {
            CreditTimeAway();
        }

        ReadBeltPath();
        SpawnProductOnBelt();
        RebuildPile();
        isRunning = StoredCount < currCapacity;
        SetFactoryActive(isRunning);
        CheckWorker();
    }

    /// <summary>Puts the factory's worker by the factory once worker 1 is owned or tried (the roster calls it on a trial).</summary>
    public void CheckWorker()
    {
        if (Worker != null || workerPrefab == null || !IsActive || !HasWorker)
        {
            return;
        }

        Worker = Engine.Instantiate(workerPrefab, Transform).GetComponent<FactoryWorker>();
    }

    protected override void Update()
    {
        if (!isInited)
        {
            return;
        }

        int stored = StoredCount;
        if (stored >= currCapacity)
        {
            if (isRunning)
            {
                isRunning = false;
                SetFactoryActive(false);
            }

            return;
        }

        // Production follows real time, whatever the game's speed.
        produceTimer += Engine.Clock.UnscaledDeltaTime;
        if (produceTimer >= currProduceTime)
        {
            produceTimer = 0f;
            PlayerPrefsManager.CurrProductNum = stored + 1;
            ShowProducts(1);
            if (UIManager.TryGetInstance(out var ui))
            {
                ui.UpdateFactoryPanel();
            }
        }
        else if (levelManager?.player is { isPlayerOnShip: true })
        {
            MoveBeltProduct();
        }

        if (!isRunning)
        {
            isRunning = true;
            SetFactoryActive(true);
        }
    }

    // ------------------------------------------------------------------ helpers

    // The factory's upgrade values are small plain numbers (seconds, percent).
    private static float Small(BigFloat number) => number.value * MathF.Pow(1000f, number.nID);

    private static BigFloat ParseOrZero(string text, int row)
    {
        if (BigFloat.TryParse(text, out var value) && value >= 0)
        {
            return value;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "产品表格配置错误 {0} {1}", row, text));
        return new BigFloat(0f, 0);
    }

    private void RefreshUpgrades()
    {
        currCapacity = Capacity + CapacityAdd;
        currProduceTime = ProduceTime;
    }

    // The time away becomes products at once, up to the capacity; a clock set back gives nothing.
    private void CreditTimeAway()
    {
        long away = TimeBankManager.TryGetInstance(out var bank) ? bank.lastTimeBank : 0;
        long t = Math.Clamp(away, 0, MaxOfflineSeconds);
        int n = t > 0 ? (int)Math.Ceiling(t / (double)ProduceTime) : 0;
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[FactoryManager] offlineProductNum {0}", n));
        int before = Math.Max(0, StoredCount);
        long wanted = before + (long)n;
        int after = (int)Math.Min(wanted, Math.Max(before, currCapacity));
        PlayerPrefsManager.CurrProductNum = after;
        if (t > 0)
        {
            OfflineReport = new OfflineProduction(t, after - before, after, currCapacity, wanted >= currCapacity, CurrProductData);
        }
    }

    private void ReadBeltPath()
    {
        pathPosList.Clear();
        pathAccDistList.Clear();
        totalPathDist = 0f;
        if (pathPosGroup == null)
        {
            return;
        }

        for (int i = 0; i < pathPosGroup.ChildCount; i++)
        {
            var point = pathPosGroup.GetChild(i);
            if (pathPosList.Count > 0)
            {
                totalPathDist += Vector3.Distance(pathPosList[^1].Position, point.Position);
            }

            pathPosList.Add(point);
            pathAccDistList.Add(totalPathDist);
        }
    }

    private void SpawnProductOnBelt()
    {
        if (productPlace == null || productDataList.Count == 0)
        {
            return;
        }

        if (_beltProduct == null)
        {
            var go = new GameObject("BeltProduct");
            go.Transform.SetParent(productPlace, false);
            _beltProduct = go.AddComponent<MeshRenderer>();
            _beltProduct.Material = new Material("Product", Color.White);
        }

        var data = CurrProductData;
        _beltProduct.Mesh = data.model;
        _beltProduct.ColorOverride = data.color;
        _beltProduct.Transform.LocalPosition = Vector3.Zero;
        _beltProduct.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, data.rotateAngleY * MathF.PI / 180f);
    }

    private void MoveBeltProduct()
    {
        if (productPlace == null || pathPosList.Count < 2 || totalPathDist <= 0f)
        {
            return;
        }

        float d = produceTimer / currProduceTime * totalPathDist;
        int i = 1;
        while (i < pathAccDistList.Count - 1 && pathAccDistList[i] <= d)
        {
            i++;
        }

        float span = pathAccDistList[i] - pathAccDistList[i - 1];
        float t = span > 0f ? Math.Clamp((d - pathAccDistList[i - 1]) / span, 0f, 1f) : 1f;
        var a = pathPosList[i - 1];
        var b = pathPosList[i];
        productPlace.Position = Vector3.Lerp(a.Position, b.Position, t);
        productPlace.Rotation = Quaternion.Lerp(a.Rotation, b.Rotation, t);
    }

    private void RebuildPile()
    {
        ClearPile();
        EnsurePileSlots();
        ShowProducts(StoredCount);
    }

    private void ClearPile()
    {
        for (int i = 0; i < _shown && i < _pile.Count; i++)
        {
            _pile[i].GameObject.SetActive(false);
        }

        _shown = 0;
    }

    // The pile's models are made up front for the whole capacity, so making a product costs no new object.
    private void EnsurePileSlots()
    {
        if (productGroup == null)
        {
            return;
        }

        int needed = Math.Min(Math.Max(currCapacity, StoredCount), MaxPackSize);
        var material = _pile.Count > 0 ? _pile[0].Material : new Material("Product", Color.White);
        var data = CurrProductData;
        for (int i = 0; i < _pile.Count; i++)
        {
            _pile[i].Mesh = data.model;
            _pile[i].ColorOverride = data.color;
        }

        while (_pile.Count < needed)
        {
            int slot = _pile.Count;
            var go = new GameObject("Product_" + slot.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(productGroup, false);
            go.Transform.LocalPosition = SlotPosition(slot);
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, data.rotateAngleY * MathF.PI / 180f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = data.model;
            renderer.Material = material;
            renderer.ColorOverride = data.color;
            go.SetActive(false);
            _pile.Add(renderer);
        }
    }

    private void ShowProducts(int count)
    {
        int end = Math.Min(Math.Min(_shown + Math.Max(0, count), MaxPackSize), _pile.Count);
        for (int i = _shown; i < end; i++)
        {
            _pile[i].GameObject.SetActive(true);
        }

        _shown = Math.Max(_shown, end);
    }

    /// <summary>Local position of pile slot i: rows of columns, layer on layer.</summary>
    public Vector3 SlotPosition(int i)
    {
        int x = Math.Max(1, (int)packCapacity.X);
        int z = Math.Max(1, (int)packCapacity.Z);
        int layer = x * z;
        int j = i % layer;
        return new Vector3(
            (productSize.X * (j % x)) - (productSize.X * x * 0.25f),
            productSize.Y * (i / layer),
            -productSize.Z * (j / x));
    }
}
