using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Services;
using Timberhaul.Game.Tables;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Economy;

// The pickups placed at felled trees: spawn timers switched on and off by how the player is doing, a
// spawn check at every tree that falls, and the booster data the pickups carry.
public sealed partial class ItemManager
{
    /// <summary>The items that can lie on the ground, in spawn priority order.</summary>
    public List<ItemPrefab> itemPrefabList = new();

    /// <summary>Least seconds between two spawn checks.</summary>
    public float checkSpawnItemInterval = 1f;

    /// <summary>Seconds since the last spawn check.</summary>
    public float checkTimer;

    /// <summary>Seconds between runs of the timer switching rules.</summary>
    public float updateSpawnCondInterval = 0.5f;

    /// <summary>x: hit strength (% of a tree's health per hit) below which the damage booster is offered; y: from which it is withdrawn.</summary>
    public Vector2 damageItemParams = new(50f, 90f);

    /// <summary>x: load fill (%) from which the infinite pack is offered; y: seconds left on its timer once the load is full.</summary>
    public Vector2 packItemParams = new(80f, 3f);

    /// <summary>Chance (%) of a free chest at a spawn check, by the chests dropped today.</summary>
    public float[] chestDropPropList = { 10f, 5f, 5f, 1f, 0.1f };

    /// <summary>A one-shot drop request (tuning).</summary>
    public ItemType dropItemType = ItemType.None;

    /// <summary>The free chest lying on the island, if any.</summary>
    public GameObject? currFreeChest;

    /// <summary>
    /// Pickup events so far: placed, opened, gone, boosters begun and ended. Each builds or drops objects and
    /// texts once, so measurements of steady frames leave those frames out.
    /// </summary>
    public int PickupEventCount { get; private set; }

    private readonly List<GroundPickup> _pickups = new();
    private readonly Dictionary<ItemType, Stack<GroundPickup>> _idlePickups = new();
    private readonly List<GroundPickup> _retiring = new();
    private readonly Dictionary<ItemType, ItemPrefab> itemTypePrefabPairs = new();
    private readonly Dictionary<ItemType, ItemEntity> itemEntityPairs = new();
    private readonly Dictionary<ItemType, BuffItemData> _boosterData = new();
    private Routine? _switching;
    private Action<BuffType>? _onBuffEnd;

    /// <summary>The spawn entry of a type, or none.</summary>
    public ItemPrefab? GetItemPrefabData(ItemType type) => itemTypePrefabPairs.TryGetValue(type, out var entry) ? entry : null;

    public Prefab? GetItemPrefab(ItemType type) => GetItemPrefabData(type)?.prefab;

    public ItemEntity? GetItemEntity(ItemType type) => itemEntityPairs.TryGetValue(type, out var row) ? row : null;

    public IReadOnlyDictionary<ItemType, ItemEntity> GetItemEntityPairs() => itemEntityPairs;

    /// <summary>The row's quality; a type without a row logs "道具未配置 {0}" and gives 0.</summary>
    public int GetItemQuality(ItemType type)
    {
        if (GetItemEntity(type) is { } row)
        {
            return row.quality;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "道具未配置 {0}", type));
        return 0;
    }

    public int GetChangeGemValue(ItemType type) => GetItemEntity(type)?.changeGemValue ?? 0;

    public string? GetItemIcon(ItemType type) => GetItemEntity(type)?.iconName;

    /// <summary>The booster data of a booster item, or none for other items.</summary>
    public BuffItemData? GetBuffItemData(ItemType type) => _boosterData.TryGetValue(type, out var data) ? data : null;

    /// <summary>A tree that died from damage may leave one pickup at <paramref name="pos"/>.</summary>
    public void CheckSpawnItem(Vector3 pos)
    {
        if (!isInited || checkTimer < checkSpawnItemInterval)
        {
            return;
        }

        checkTimer = 0f;
        if (CheckFreeChest(pos))
        {
            return;
        }

        for (int i = 0; i < itemPrefabList.Count; i++)
        {
            var entry = itemPrefabList[i];
            if (entry.autoSpawnInterval != 0f && entry.enableTimer && entry.spawnTimer > entry.autoSpawnInterval)
            {
                entry.spawnTimer = 0f;
                if (SpawnItem(entry.type, pos) != null)
                {
                    entry.instanceCount++;
                }

                if (entry.type == ItemType.PickupRange)
                {
                    entry.enableTimer = false;
                }

                break;
            }
        }

        if (dropItemType != ItemType.None)
        {
            SpawnItem(dropItemType, pos);
            dropItemType = ItemType.None;
        }
    }

    /// <summary>Places a pickup of the type at (pos.x, its template's height, pos.z) with a random turn.</summary>
    public GameObject? SpawnItem(ItemType type, Vector3 pos)
    {
        if (!itemTypePrefabPairs.TryGetValue(type, out var entry))
        {
            Log.Error("[ItemManager] Item id not exists in PREFAB!");
            return null;
        }

        if (entry.prefab == null)
        {
            Log.Error("[ItemManager] prefab == null");
            return null;
        }

        PickupEventCount++;
        var idle = TakeIdlePickup(type);
        var go = idle?.GameObject ?? Engine.Instantiate(entry.prefab, Transform);
        float height = go.Transform.LocalPosition.Y;
        go.Transform.SetPositionAndRotation(new Vector3(pos.X, height, pos.Z), MathUtil.Euler(0f, TreeRandom.Shared.Range(0f, 360f), 0f));
        if (go.GetComponent<BuffPickup>() is { } buff)
        {
            buff.itemType = type;
            buff.buffData = GetBuffItemData(type) ?? buff.buffData;
            if (UIManager.TryGetInstance(out var ui))
            {
                ui.ShowBuffBtn((int)type - 1000);
            }
        }

        if (idle != null)
        {
            go.SetActive(true);
            idle.Reuse();
        }

        GAManager.EventDesign("Item_{0:0000}_Spawn", (int)type);
        return go;
    }

    public void OnItemDeath(ItemType type)
    {
        PickupEventCount++;
        if (GetItemPrefabData(type) is { } entry)
        {
            entry.instanceCount--;
        }

        if (type == ItemType.Chest_00)
        {
            currFreeChest = null;
        }
    }

    /// <summary>A booster was taken: its own timer goes off; a bomb makes the pickup-range booster due at once.</summary>
    public void OnPlayerBuffBegin(BuffType type)
    {
        PickupEventCount++;
        switch (type)
        {
            case BuffType.AttackDamage:
                SetTimer(ItemType.AttackDamage, false);
                break;
            case BuffType.AttackRange:
                SetTimer(ItemType.AttackRange, false);
                break;
            case BuffType.InfinitePack:
                SetTimer(ItemType.InfinitePack, false);
                break;
            case BuffType.Bomb:
                MakeDue(ItemType.PickupRange);
                break;
        }
    }

    /// <summary>The end of the infinite-pack or damage booster switches the range booster's timer off.</summary>
    public void OnPlayerBuffEnd(BuffType type)
    {
        PickupEventCount++;
        if (type is BuffType.InfinitePack or BuffType.AttackDamage)
        {
            SetTimer(ItemType.AttackRange, false);
        }
    }

    // The order a running booster's recharge looks through; one array, as the check runs while a booster is running.
    private static readonly ItemType[] RechargeKinds = [ItemType.PickupRange, ItemType.AttackDamage, ItemType.AttackRange, ItemType.InfinitePack];

    /// <summary>The first booster not running, in the order pickup range, damage, range, infinite pack, becomes due at once.</summary>
    public void SpawnRandomRechargeBuff()
    {
        var player = Player;
        foreach (var type in RechargeKinds)
        {
            if (player == null || !player.HasBuff((BuffType)(int)type))
            {
                MakeDue(type);
                return;
            }
        }
    }

    /// <summary>The pickups lying on the island now.</summary>
    public IReadOnlyList<GroundPickup> Pickups => _pickups;

    internal void AddPickup(GroundPickup pickup)
    {
        if (!_pickups.Contains(pickup))
        {
            _pickups.Add(pickup);
        }
    }

    internal void RemovePickup(GroundPickup pickup) => _pickups.Remove(pickup);

    /// <summary>A used-up pickup: taken back at the end of this frame's updates and kept for the next of its type.</summary>
    internal void RecyclePickup(GroundPickup pickup)
    {
        if (!_retiring.Contains(pickup))
        {
            _retiring.Add(pickup);
        }
    }

    private GroundPickup? TakeIdlePickup(ItemType type)
    {
        if (!_idlePickups.TryGetValue(type, out var idle))
        {
            return null;
        }

        while (idle.Count > 0)
        {
            var pickup = idle.Pop();
            if (Component.IsAlive(pickup))
            {
                return pickup;
            }
        }

        return null;
    }

    private void RetirePickups()
    {
        for (int i = 0; i < _retiring.Count; i++)
        {
            var pickup = _retiring[i];
            if (!Component.IsAlive(pickup))
            {
                continue;
            }

            pickup.Retire();
            if (!_idlePickups.TryGetValue(pickup.ItemType, out var idle))
            {
                idle = new Stack<GroundPickup>();
                _idlePickups[pickup.ItemType] = idle;
            }

            idle.Push(pickup);
        }

        _retiring.Clear();
    }

    /// <summary>A pickup opened or closed its offer.</summary>
    public void NotePickupEvent() => PickupEventCount++;

    /// <summary>The spawn timers for the debug panel.</summary>
    public string LogItemSpawnTimeInfo()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder("道具生成:\n");
        text.AppendFormat(inv, "无限伤害参数: {0}\n", damageItemParams);
        text.AppendFormat(inv, "无限容量参数: {0}\n", packItemParams);
        foreach (var entry in itemPrefabList)
        {
            if (entry.autoSpawnInterval != 0f)
            {
                text.AppendFormat(inv, "{0}-{1}: {2} {3:0.0}\n", entry.type, entry.autoSpawnInterval, entry.enableTimer, entry.spawnTimer);
            }
        }

        return text.ToString();
    }

    protected override void LateUpdate() => RetirePickups();

    protected override void Update()
    {
        if (!isInited)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        checkTimer += dt;
        var ui = UIManager.TryGetInstance(out var found) ? found : null;
        for (int i = 0; i < itemPrefabList.Count; i++)
        {
            var entry = itemPrefabList[i];
            if (entry.enableTimer && (ui == null || !ui.IsItemPopupOpened(entry.type)))
            {
                entry.spawnTimer += dt;
            }
        }
    }

    protected override void OnEnable()
    {
        _onBuffEnd ??= OnPlayerBuffEnd;
        EventDispatcher.instance.AddListener(EventName.BUFF_END, _onBuffEnd);
    }

    protected override void OnDisable()
    {
        if (_onBuffEnd != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.BUFF_END, _onBuffEnd);
        }
    }

    private static PlayerController? Player => LevelManager.TryGetInstance(out var level) ? level.player : null;

    private void LoadTables()
    {
        itemTypePrefabPairs.Clear();
        foreach (var entry in itemPrefabList)
        {
            itemTypePrefabPairs.TryAdd(entry.type, entry);
        }

        itemEntityPairs.Clear();
        foreach (var row in DataTables.Load<ItemEntity>("ItemTable"))
        {
            itemEntityPairs.TryAdd((ItemType)row.id, row);
        }

        _boosterData.Clear();
        foreach (var row in DataTables.Load<BoosterItemEntity>("BoosterItems"))
        {
            var type = (ItemType)row.id;
            if (!Enum.IsDefined(type) || (row.id != (int)ItemType.Bomb && (row.id < 1000 || row.id > 1003)))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[ItemManager] BoosterItems: {0} is no booster item", row.id));
                continue;
            }

            _boosterData[type] = new BuffItemData
            {
                type = (BuffType)row.id,
                addPercent = row.addPercent,
                lastTime = row.lastTime,
                descData = new ItemDescData { title = row.title, desc1 = row.desc, btnText1 = row.btnText, icon = row.iconName },
            };
        }
    }

    private void InitSpawning()
    {
        var level = LevelManager.TryGetInstance(out var found) ? found : null;
        foreach (var entry in itemPrefabList)
        {
            entry.spawnTimer = 0f;
            entry.instanceCount = 0;
            entry.autoSpawnInterval = level?.GetItemSpawnInterval(entry.type) ?? 0f;
            entry.enableTimer = entry.type == ItemType.Bomb;
        }

        if (_switching != null)
        {
            StopCoroutine(_switching);
        }

        _switching = StartCoroutine(SwitchingRoutine());
        if (TimeBankManager.TryGetInstance(out var time) && time.isNewDay)
        {
            PlayerPrefsManager.DropChestCount = 0;
        }
    }

    private IEnumerator SwitchingRoutine()
    {
        var wait = new WaitForSeconds(updateSpawnCondInterval);
        while (true)
        {
            yield return wait;
            UpdateSpawnConditions();
        }
    }

    /// <summary>The switching rules: which booster timers run, from the hits, the load and the running boosters.</summary>
    internal void UpdateSpawnConditions()
    {
        var player = Player;
        if (player == null)
        {
            return;
        }

        var d = GetItemPrefabData(ItemType.AttackDamage);
        var r = GetItemPrefabData(ItemType.AttackRange);
        var p = GetItemPrefabData(ItemType.InfinitePack);
        var k = GetItemPrefabData(ItemType.PickupRange);
        float h = player.damageHealthRatio * 100f;
        float f = player.PackFillAmount * 100f;
        if (player.hasAttacked)
        {
            if (h < damageItemParams.X)
            {
                TurnOn(d);
            }

            if (h >= damageItemParams.Y || player.HasBuff(BuffType.AttackDamage))
            {
                TurnOff(d);
                TurnOn(k);
                if (player.HasBuff(BuffType.PickupRange))
                {
                    TurnOff(k);
                }
            }
        }

        if (f >= packItemParams.X)
        {
            TurnOn(p);
        }

        if (f >= 100f && p != null && p.spawnTimer < p.autoSpawnInterval - packItemParams.Y)
        {
            p.enableTimer = true;
            p.spawnTimer = p.autoSpawnInterval - packItemParams.Y;
        }

        if (f < packItemParams.X || player.HasBuff(BuffType.InfinitePack))
        {
            TurnOff(p);
        }

        if (r != null && !r.enableTimer)
        {
            if (player.HasBuff(BuffType.AttackDamage) || (player.HasBuff(BuffType.InfinitePack) && h >= damageItemParams.Y))
            {
                TurnOn(r);
            }

            if (player.HasBuff(BuffType.AttackRange))
            {
                TurnOff(r);
            }
        }

        if (d is { enableTimer: true })
        {
            TurnOff(p);
            TurnOff(r);
            TurnOff(k);
        }

        if (p is { enableTimer: true })
        {
            TurnOff(r);
            TurnOff(k);
        }

        if (r is { enableTimer: true })
        {
            TurnOff(k);
        }
    }

    private static void TurnOn(ItemPrefab? entry)
    {
        if (entry != null && !entry.enableTimer)
        {
            entry.enableTimer = true;
            entry.spawnTimer = 0f;
        }
    }

    private static void TurnOff(ItemPrefab? entry)
    {
        if (entry != null)
        {
            entry.enableTimer = false;
        }
    }

    private void SetTimer(ItemType type, bool on)
    {
        if (GetItemPrefabData(type) is { } entry)
        {
            if (on)
            {
                TurnOn(entry);
            }
            else
            {
                TurnOff(entry);
            }
        }
    }

    private void MakeDue(ItemType type)
    {
        if (GetItemPrefabData(type) is { } entry)
        {
            entry.enableTimer = true;
            entry.spawnTimer = entry.autoSpawnInterval + 1f;
        }
    }

    // A free chest only where chests can be found and opened: the skin building is open and a chest template exists.
    private bool CheckFreeChest(Vector3 pos)
    {
        if (GetItemPrefabData(ItemType.Chest_00)?.prefab == null || currFreeChest != null
            || !LevelManager.TryGetInstance(out var level) || !level.IsSkinBuildingUnlocked)
        {
            return false;
        }

        int n = PlayerPrefsManager.DropChestCount;
        if (n < 0 || n >= chestDropPropList.Length || !(chestDropPropList[n] > GameServices.Random.NextFloat() * 100f))
        {
            return false;
        }

        currFreeChest = SpawnItem(ItemType.Chest_00, pos);
        return currFreeChest != null;
    }
}
