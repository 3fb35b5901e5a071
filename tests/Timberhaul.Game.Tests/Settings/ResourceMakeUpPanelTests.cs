/*
 * Checks the panel that sells a card's missing resources for gems: its layout, its price, and both
 * outcomes of the buy button. With too few gems the click leads to the recommend popup and the
 * panel stays usable; with enough, it deducts the price, runs the callback and closes.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>Paying a card level's missing resources with gems.</summary>
public sealed class ResourceMakeUpPanelTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Neighbours sit 300 apart around zero, so an even count has no entry in the middle: two give
    /// -150 and 150, three give -300, 0 and 300.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { -150f, 150f })]
    [InlineData(3, new[] { -300f, 0f, 300f })]
    public void The_missing_items_are_centred_300_apart(int count, float[] xs)
    {
        var missing = new[] { new ItemNumPack(ItemType.MergeCoinPack, 50), new ItemNumPack(ItemType.TruckCard_00, 2), new ItemNumPack(ItemType.ManCard_00, 1) }.Take(count).ToList();

        var panel = _world.Hud.OpenResourceMakeUpPanel(missing, null)!;

        Assert.Equal(xs, panel.Entries.Select(e => e.AnchoredPosition.X));
    }

    [Fact]
    public void Too_few_gems_open_the_recommend_popup_and_spend_nothing_enough_pay_once_and_level_up()
    {
        // Cash is worth 1 gem each, a truck card 2 (the item table).
        int paid = 0;
        var panel = _world.Hud.OpenResourceMakeUpPanel(new[] { new ItemNumPack(ItemType.MergeCoinPack, 50), new ItemNumPack(ItemType.TruckCard_00, 2) }, () => paid++)!;
        // 50 cash at 1 gem plus 2 truck cards at 2 gems makes 50 + 4 = 54.
        Assert.Equal(54, panel.GemPrice);
        Assert.Equal("54", panel.gemText!.Value);
        PlayerPrefsManager.GemValue = 20;
        _world.Step(0.5f);

        _world.Click(panel.buyButton!);
        Assert.Equal((20, 0), (PlayerPrefsManager.GemValue, paid));
        var recommend = _world.Hud.popupPanelFront!.GetComponentInChildren<RecommendItemPopup>()!;
        // The popup asks only for the shortfall, 54 - 20 = 34.
        Assert.Equal("34", recommend.missingValueText!.Value);
        recommend.OnExitBtn();

        PlayerPrefsManager.GemValue = 60;
        _world.Step(0.2f);
        _world.Click(panel.buyButton!);
        // 60 - 54 leaves 6, and the callback has run once over both clicks.
        Assert.Equal((6, 1), (PlayerPrefsManager.GemValue, paid));
        Assert.True(panel.GameObject.IsDestroyPending || panel.GameObject.IsDestroyed);
    }
}
