/*
 * Opens the timed offer through UIManager and compares the saved coins or gems after its time runs
 * out or its double button is pressed.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The timed offer of coins or gems: the single amount when its time runs out, the doubled one with a coupon.</summary>
public sealed class ItemPopupV2Tests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Left_alone_it_grants_the_single_amount_when_its_bar_runs_out()
    {
        var popup = _world.Hud.OpenItemPopupV2(new ItemData { type = ItemType.GemPack, value = 5, multipleFactor = 3 })!;
        // The larger amount is value times multipleFactor, here 5 * 3 = 15, so it need not be
        // twice the single one.
        Assert.Equal("x5", popup.oneText!.Value);
        Assert.Equal("x15", popup.doubleText!.Value);
        _world.Step(popup.showTime - 0.5f);
        Assert.Equal(0, PlayerPrefsManager.GemValue);
        Assert.True(popup.oneButton!.GameObject.ActiveSelf, "the single button never appeared");

        // Goes from half a second before the end of showTime to half a second after it.
        _world.Step(1f);
        Assert.Equal(5, PlayerPrefsManager.GemValue);
        Assert.True(popup.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_double_button_with_a_coupon_grants_the_doubled_coins_at_once_and_only_once()
    {
        ItemManager.Instance.ChangeAdCouponsAmount(1);
        var popup = _world.Hud.OpenItemPopupV2(new ItemData { type = ItemType.CoinPack, value = 100, multipleFactor = 2 })!;
        _world.Step(0.1f);

        _world.Click(popup.doubleButton!);
        // A second press right after the click must grant nothing: the total stays 100 * 2 = 200.
        // Stepping through showTime then shows that the timeout adds no single amount either.
        popup.OnButtonDouble();
        _world.Step(popup.showTime);

        Assert.Equal(new BigFloat(200f, 0), PlayerPrefsManager.CoinValue);
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
    }
}
