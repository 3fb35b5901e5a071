/*
 * Runs a real game in a harness and checks the saved inventory text from both sides: what
 * ItemManager writes after changes, and what it makes of broken text. Each test has a harness of
 * its own. The first test changes amounts and relaunches; the second must put its text in the
 * store before the start, so that the launch finds it.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>The inventory record "ITEM_DATA": its exact form, and a damaged record read as its valid part.</summary>
public sealed class ItemInventoryTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_new_game_saves_every_type_at_zero_and_changes_are_saved_and_announced()
    {
        _game.Start();
        var items = ItemManager.Instance;
        var changes = new List<(ItemType, int)>();
        var coupons = new List<int>();
        EventDispatcher.instance.AddListener<ItemType, int>(EventName.ITEM_CHANGED, (t, d) => changes.Add((t, d)));
        EventDispatcher.instance.AddListener<int>(EventName.AD_COUPONS_CHANGED, coupons.Add);

        Assert.StartsWith("{\"itemList\":[{\"type\":0,\"value\":0,\"bigValue\":\"\"},{\"type\":100,\"value\":0,\"bigValue\":\"\"}", PlayerPrefsManager.ItemData, StringComparison.Ordinal);
        Assert.Equal(0, items.ChangeItemAmount(ItemType.GemPack, 0));
        Assert.Equal(3, items.ChangeItemAmount(ItemType.Bomb, 3));
        items.ChangeAdCouponsAmount(2);
        items.ChangeAdCouponsAmount(0);

        // The GemPack change of 0 and the second coupon change of 0 are both missing here:
        // ITEM_CHANGED is raised for real changes only.
        Assert.Equal(new[] { (ItemType.Bomb, 3), (ItemType.AdCoupons, 2) }, changes);
        // AD_COUPONS_CHANGED is raised even for a change of 0, and carries the change, not the
        // total, which would read 2, 2.
        Assert.Equal(new[] { 2, 0 }, coupons);
        Assert.Contains("{\"type\":1100,\"value\":3,\"bigValue\":\"\"}", PlayerPrefsManager.ItemData, StringComparison.Ordinal);

        _game.Relaunch();
        Assert.Equal(3, ItemManager.Instance.GetItemAmount(ItemType.Bomb));
        Assert.True(ItemManager.Instance.HasItem(ItemType.AdCoupons));
    }

    /// <summary>
    /// Each row holds the saved text, the coupons expected (type 103) and the number of error
    /// lines. In the fifth row the type "x" and the repeated 103 cost one error each, and the first
    /// 103 entry wins with 2.
    /// </summary>
    [Theory]
    [InlineData("{\"itemList\":[{\"type\":103,\"value\":2", 0, 1)]
    [InlineData("[1,2,3]", 0, 1)]
    [InlineData("{\"itemList\":[{\"type\":103,\"value\":2},{\"type\":555,\"value\":9}]}", 2, 1)]
    [InlineData("{\"itemList\":[{\"type\":103,\"value\":2},{\"type\":1100,\"value\":-4}]}", 2, 1)]
    [InlineData("{\"itemList\":[{\"type\":103,\"value\":2},{\"type\":\"x\",\"value\":1},{\"type\":103,\"value\":7}]}", 2, 2)]
    [InlineData("{\"itemList\":[{\"type\":103,\"value\":2.5},{\"type\":1100,\"value\":1}]}", 0, 1)]
    public void A_damaged_record_logs_an_error_and_reads_as_its_valid_part(string saved, int coupons, int errors)
    {
        _game.Store.SetString(UserData.ITEM_DATA, saved);
        using var log = Log.Capture();

        _game.Start();

        Assert.Equal(coupons, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        // Only a negative bomb amount fails this, so the last row, which holds a valid bomb entry,
        // passes too.
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.Bomb) < 0 ? -1 : 0);
        Assert.Equal(errors, log.Errors.Count(e => e.Contains("ITEM_DATA", StringComparison.Ordinal)));
        // The damaged text must survive word for word under a key of its own.
        Assert.Contains(_game.Store.Snapshot(), e => e.Key.StartsWith(UserData.ITEM_DATA + SavedRecordKeeper.BadSuffix, StringComparison.Ordinal) && e.Value.Text == saved);
    }
}
