using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Economy;

/// <summary>
/// Items and pickups: the player's inventory of items (resource packs, ad coupons, booster items, cards) as
/// counts saved under "ITEM_DATA" on every change, and the pickups placed at felled trees. It also places
/// the drops of felled trees.
/// </summary>
public sealed partial class ItemManager : MonoSingleton<ItemManager>
{
    /// <summary>The inventory, one entry per type in first-use order.</summary>
    public List<SavedItem> savedItemList = new();

    /// <summary>The types of <see cref="savedItemList"/>, same order.</summary>
    public List<ItemType> itemTypeList = new();

    /// <summary><see cref="Init"/> has run for this level.</summary>
    public bool isInited;

    /// <summary>Resource items have ids below 200.</summary>
    public static bool IsResourceItem(ItemType type) => (int)type < 200;

    /// <summary>Card items have ids from 10000 on.</summary>
    public static bool IsCardItem(ItemType type) => (int)type > 9999;

    /// <summary>The kind of card an item id names; <see cref="CardType.None"/> below 10000.</summary>
    public static CardType GetCardType(ItemType type) => (int)type switch
    {
        < 10000 => CardType.None,
        < 11000 => CardType.Truck,
        < 12000 => CardType.Man,
        < 13000 => CardType.Transport,
        _ => CardType.Worker,
    };

    // ------------------------------------------------------------------ inventory

    /// <summary>
    /// Adds <paramref name="diff"/> to the count of <paramref name="type"/> (an entry is made for a type not yet
    /// listed), saves and announces <see cref="EventName.ITEM_CHANGED"/>; returns the new count. A difference
    /// of 0 does nothing and returns 0. Counts are not clamped: callers check before they take.
    /// </summary>
    public int ChangeItemAmount(ItemType type, int diff)
    {
        if (diff == 0)
        {
            return 0;
        }

        var item = EntryOf(type);
        item.value = unchecked(item.value + diff);
        SaveData();
        EventDispatcher.instance.Dispatch(EventName.ITEM_CHANGED, type, diff);
        return item.value;
    }

    /// <summary>Changes the ad coupons and announces <see cref="EventName.AD_COUPONS_CHANGED"/> with the new count.</summary>
    public void ChangeAdCouponsAmount(int diff)
    {
        int count = ChangeItemAmount(ItemType.AdCoupons, diff);
        EventDispatcher.instance.Dispatch(EventName.AD_COUPONS_CHANGED, diff == 0 ? 0 : count);
    }

    /// <summary>The count of a type (a type not yet listed gets an entry of 0, saved with the next change).</summary>
    public int GetItemAmount(ItemType type) => EntryOf(type).value;

    public bool HasItem(ItemType type) => GetItemAmount(type) > 0;

    /// <summary>Reads "ITEM_DATA"; an empty record makes a zero inventory of every type and saves it.</summary>
    public bool LoadData()
    {
        string text = PlayerPrefsManager.ItemData;
        savedItemList.Clear();
        itemTypeList.Clear();
        if (!string.IsNullOrEmpty(text))
        {
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[ItemManager] LoadData: {0}", text.Length));
            savedItemList.AddRange(SavedItemReader.Read(text, out int errors));
            if (errors > 0)
            {
                // The next save writes only the entries that read; the whole text stays to look at.
                SavedRecordKeeper.KeepAside(PlayerPrefsManager.Store, UserData.ITEM_DATA, text);
            }
        }

        Log.Debug("[ItemManager] Load Data: " + (string.IsNullOrEmpty(text) ? "Failed" : "Successed"));
        if (string.IsNullOrEmpty(text))
        {
            InitItemData();
        }

        foreach (var item in savedItemList)
        {
            itemTypeList.Add((ItemType)item.type);
        }

        return !string.IsNullOrEmpty(text);
    }

    /// <summary>Writes the inventory under "ITEM_DATA" unless saving is switched off for debugging.</summary>
    public void SaveData()
    {
        if (DebugManager.TryGetInstance(out var debug) && debug.notSaveGameData)
        {
            return;
        }

        PlayerPrefsManager.ItemData = JsonRecords.ToJson(new SavedItemData { itemList = savedItemList });
    }

    /// <summary>One entry of count 0 per item type, in ascending order, saved.</summary>
    public void InitItemData()
    {
        savedItemList.Clear();
        foreach (var type in Enum.GetValues<ItemType>().OrderBy(t => (int)t))
        {
            savedItemList.Add(new SavedItem { type = (int)type });
        }

        SaveData();
    }

    /// <summary>Appends an entry of count 0 for <paramref name="type"/>.</summary>
    public SavedItem AddItemData(ItemType type)
    {
        var item = new SavedItem { type = (int)type };
        savedItemList.Add(item);
        itemTypeList.Add(type);
        return item;
    }

    // ------------------------------------------------------------------ drops of felled trees

    /// <summary>
    /// Makes sure <paramref name="count"/> drops of the type can be placed later without building anything:
    /// the pool holds that many and this manager has room for them as children.
    /// </summary>
    public void ReserveDrops(DropItemType type, int count)
    {
        if (count <= 0 || !PoolManager.HasInstance)
        {
            return;
        }

        PoolManager.Instance.Reserve(DropItemController.PoolTypeOf(type), count);
        Transform.EnsureChildCapacity(Transform.ChildCount + count);
    }

    /// <summary>
    /// A pooled drop object of the type's kind under this manager, at <paramref name="pos"/> with a random turn
    /// about the vertical axis; its drop component's object is switched off and returned. Null (with an error
    /// line) when the pool has no such kind or the object has no drop component.
    /// </summary>
    public DropItemController? SpawnDropItem(DropItemType type, Vector3 pos)
    {
        var kind = DropItemController.PoolTypeOf(type);
        var go = PoolManager.Instance.DequeueOne(kind, Transform);
        if (go == null)
        {
            return null;
        }

        go.Transform.SetPositionAndRotation(pos, MathUtil.Euler(0f, TreeRandom.Shared.Range(0f, 360f), 0f));
        var item = go.GetComponentInChildren<DropItemController>(includeInactive: true);
        if (item == null)
        {
            Log.Error($"[ItemManager] {go.Name} has no drop item");
            PoolManager.Instance.RecycleOne(kind, go);
            return null;
        }

        item.GameObject.SetActive(false);
        return item;
    }

    // ------------------------------------------------------------------ lifecycle

    /// <summary>Level start: called by the level manager before the first frame.</summary>
    public void Init()
    {
        isInited = true;
        Log.Debug("[ItemManager] Init");
        InitSpawning();
    }

    protected override void Awake()
    {
        LoadTables();
        LoadData();
    }

    private SavedItem EntryOf(ItemType type)
    {
        for (int i = 0; i < savedItemList.Count; i++)
        {
            if (savedItemList[i].type == (int)type)
            {
                return savedItemList[i];
            }
        }

        return AddItemData(type);
    }
}
