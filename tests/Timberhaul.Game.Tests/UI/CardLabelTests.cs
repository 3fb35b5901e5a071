using Timberhaul.Game.Economy;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.UI.Shop;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// A card names and shows what it is a fragment of (the truck, driver, transport or worker) wherever it
/// comes up: on a chest's card and on a worker's trial offer.
/// </summary>
public sealed class CardLabelTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(ItemType.TruckCard_10, "STEEL BULL", IconNames.Truck)]
    [InlineData(ItemType.ManCard_00, "JACK", "gear")]
    [InlineData(ItemType.TransportCard_20, "SKY CARRIER", "box")]
    [InlineData(ItemType.WorkerCardA, "BOMBER BO", "bolt")]
    [InlineData(ItemType.CoinPack, "COIN PACK", IconNames.Coin)]
    public void A_chest_card_shows_the_name_and_icon_of_what_it_holds(ItemType type, string name, string icon)
    {
        var panel = _world.Hud.OpenChestPanel(10000)!.GetComponent<ChestPanel>()!;
        var card = panel.chestItemWidget!;
        card.Init(type, 1f, 10000);
        Assert.Equal(name, card.nameText!.Value);
        Assert.Equal(icon, card.itemIcon!.Sprite);
    }

    [Theory]
    [InlineData(0, "BOMBER BO", "bolt")]
    [InlineData(2, "CAPTAIN KIT", "saw")]
    [InlineData(3, "PORTER PIP", "box")]
    public void A_trial_offer_shows_its_worker(int worker, string name, string icon)
    {
        var popup = _world.Hud.OpenWorkerTrialPopup(worker)!.GetComponent<WorkerTrialPopup>()!;
        Assert.Equal(name, popup.titleText!.Value);
        Assert.Equal(icon, popup.iconImage!.Sprite);
    }
}
