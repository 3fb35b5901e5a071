using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using static Timberhaul.Desktop.Tests.Window.GameWindowShot;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The shop, a chest opening, the ad coupon pack and the starter pack in a real window: the shop opened
/// from the HUD's button with its list
/// scrolled to the chests, and a gem chest halfway through its show (the first card up). Set
/// TIMBERHAUL_SHOWCASE_DIR to keep the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShopWindowTests
{
    private readonly VirtualDisplay _display;

    public ShopWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableTheory]
    [InlineData("shop")]
    [InlineData("chest")]
    [InlineData("coupons")]
    [InlineData("starterpack")]
    public void The_shop_and_a_chest_draw_on_screen(string what)
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string name = $"shop-{what}.png";
        string shot = folder.File(name);
        var engine = NewEngine();
        engine.Scenes.Register(GameBootstrap.MainScene, Build);
        using (var host = OpenHost(engine, folder, shot, maxFrames: 20))
        {
            engine.Scenes.LoadScene(GameBootstrap.MainScene);
            var level = LevelManager.Instance;
            for (int i = 0; i < 1800 && !level.isGameStart; i++)
            {
                engine.Tick(1f / 60f);
            }

            var ui = UIManager.Instance;
            if (what == "coupons")
            {
                ui.mainPanel!.adCouponsBtn!.Click();
                Step(engine, 0.7f);
            }

            if (what == "starterpack")
            {
                ui.OpenPanel(PanelType.GiftPacks);
                Step(engine, 0.5f);
            }

            PlayerPrefsManager.GemValue = 250;
            if (what is "shop" or "chest")
            {
                UIManager.Instance.mainPanel!.shopBtn!.Click();
                Step(engine, 0.5f);
                var shop = UIManager.Instance.GetPanelInstance(PanelType.Shop)!.GetComponent<ShopPanel>()!;
                shop.SetViewPos(ShopPanelView.Chest, 0);
                Step(engine, 0.5f);
                if (what == "chest")
                {
                    shop.chestItemList[1].buyButton!.Click();
                    Step(engine, 1.8f);
                }
            }

            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        Keep(shot, name);
    }

    private static IEnumerable<float> Build(Runtime.Scenes.Scene scene)
    {
        foreach (float progress in MainSceneBuilder.Build(scene))
        {
            yield return progress;
        }

        PlayerPrefsManager.MaxReachedLevel = 4;
        PlayerPrefsManager.MaxUnlockedLevel = 4;

        // A player who bought the ad coupon pack before: it does not fly in at start over the other shots.
        PlayerPrefsManager.IsAdCouponsPop = 1;
        PlayerPrefsManager.AdCouponsBuyCount = 1;
    }
}
