using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Tests.Performance;

/// <summary>
/// The open shop redraws its free offers every second and scrolls every frame: neither makes garbage, with
/// the free chest waiting out its cooldown (its countdown running) or not.
/// </summary>
public sealed class ShopRefreshAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_open_shops_redraw_and_scroll_allocate_nothing(bool cooling)
    {
        using var world = new BuildingTestWorld(4);
        world.Game.Step(0.1f);
        world.Game.Relaunch();
        Assert.True(world.Game.StepUntil(() => world.Game.Level.isGameStart, 6f), "play never started");
        if (cooling)
        {
            ShopManager.HasGetFirstChest = true;
            PlayerPrefsManager.SetStartTimerStampNet(ShopManager.FreeChestTimer, ShopManager.Clock);
        }

        var shop = UIManager.Instance.OpenPanel(PanelType.Shop)!.GetComponent<ShopPanel>()!;
        world.Game.Step(1.5f);
        Assert.Equal(cooling, shop.chestItemList[0].timerText!.GameObject.ActiveSelf);

        // The clock stands still while measuring: a countdown second ticking over mid-loop would show a
        // text the warm-up never made.
        GameServices.Clock = new FakeDeviceClock(GameServices.Clock.UtcNow, GameServices.Clock.TimeZone);

        // Warmed up once, then measured.
        long before = 0;
        for (int round = 0; round < 2; round++)
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 50; i++)
            {
                foreach (var chest in shop.chestItemList)
                {
                    chest.Refresh(true);
                }

                foreach (var gem in shop.gemItemList)
                {
                    gem.Refresh(true);
                }

                shop.SetViewPos((ShopPanelView)(i % 12), -1);
            }
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
