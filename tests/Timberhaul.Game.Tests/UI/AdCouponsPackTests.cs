using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Ads;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The large ad coupon pack: it flies out of the HUD's coupon button at a start once the skin building is
/// open and holds play until closed, shrinks back into the button, comes back at each start that continues a level until bought,
/// and the pack bought through the test-purchase dialog pays 70 coupons and a chest once.
/// </summary>
public sealed class AdCouponsPackTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(4, couponPackSeen: false);
    private bool _started;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_pack_flies_in_before_play_shrinks_back_when_closed_and_comes_back_until_bought()
    {
        var panel = StartAndFindPack();
        var window = panel.fly!.window!;
        var button = UIManager.Instance.mainPanel!.adCouponsBtn!.GameObject.GetComponent<RectTransform>()!;
        float start = window.Transform.LocalScale.X;
        Assert.InRange(start, 0.05f, 0.5f);
        Assert.True(System.Numerics.Vector2.Distance(window.CanvasPosition, button.CanvasPosition) < 200f, "it does not start at its button");
        _world.Game.Step(0.6f);
        Assert.Equal(1f, window.Transform.LocalScale.X, 3);
        Assert.False(_world.Game.Level.isGameStart);
        Assert.Equal(1, PlayerPrefsManager.IsAdCouponsPop);

        // Closed: it shrinks into its button, and only then does play begin.
        Click(panel.exitButton!);
        _world.Game.Step(0.25f);
        Assert.InRange(window.Transform.LocalScale.X, 0.1f, 0.9f);
        Assert.False(_world.Game.Level.isGameStart);
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, 2f), "play never started after the pack closed");
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.AdCoupons));

        // The HUD's button opens it again at any time.
        Click(UIManager.Instance.mainPanel!.adCouponsBtn!);
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.AdCoupons));

        // A later start that continues the same level offers it again while it was never bought.
        _world.Game.Step(4f);
        _world.Game.Relaunch();
        StartAndFindPack();
    }

    [Fact]
    public void Buying_the_pack_pays_seventy_coupons_and_a_chest_once_and_ends_the_offer()
    {
        // Closed at start, then opened from the shop's large pack details, in place.
        var atStart = StartAndFindPack();
        _world.Game.Step(0.6f);
        Click(atStart.exitButton!);
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, 2f), "play never started after the pack closed");
        Click(UIManager.Instance.mainPanel!.shopBtn!);
        _world.Game.Step(0.5f);
        var shop = UIManager.Instance.GetPanelInstance(PanelType.Shop)!.GetComponent<Timberhaul.Game.UI.Shop.ShopPanel>()!;
        shop.SetViewPos(Timberhaul.Game.UI.Shop.ShopPanelView.AdCoupon, -1);
        _world.Game.Step(0.2f);
        Click(shop.couponLargeButton!);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.AdCoupons)!.GetComponent<AdCouponsPackPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.Equal(1f, panel.fly!.window!.Transform.LocalScale.X, 3);
        int coupons = ItemManager.Instance.GetItemAmount(ItemType.AdCoupons);
        Assert.Equal("$9.99", panel.priceText!.Value);
        Click(panel.buyButton!);
        var dialog = StoreStandIn.Instance.OpenDialog!;
        Assert.Contains("$9.99", dialog.descText!.Value);
        _world.Game.Step(0.4f);
        Click(dialog.confirmButton!);
        Assert.Equal(coupons + 70, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        Assert.Equal(1, PlayerPrefsManager.AdCouponsBuyCount);
        Assert.True(UIManager.Instance.IsOpenedPanel(PanelType.Chest));

        _world.Game.Step(4f);
        _world.Game.Relaunch();
        Assert.True(_world.Game.StepUntil(() => _world.Game.Level.isGameStart, 6f), "play never started");
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.AdCoupons));
        Assert.Equal(coupons + 70, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
    }

    // A start with the skin building open; the pack is the start-up popup that holds play.
    private AdCouponsPackPanel StartAndFindPack()
    {
        var game = _world.Game;
        if (!_started)
        {
            _started = true;
            game.Step(0.1f);
            game.Relaunch();
        }

        game.Engine.InputSource = _hands;

        Assert.True(game.StepUntil(() => UIManager.Instance.IsOpenedPanel(PanelType.AdCoupons), 6f), "the pack never flew in");
        return UIManager.Instance.GetPanelInstance(PanelType.AdCoupons)!.GetComponent<AdCouponsPackPanel>()!;
    }

    private void Click(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        _hands.Keys.Pointer = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        _world.Game.Step(GameHarness.FrameTime);
        _hands.Keys.Pointer = null;
        _world.Game.Step(GameHarness.FrameTime);
    }
}
