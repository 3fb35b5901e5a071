/*
 * Drives the recommend popup through one cancelled and one completed purchase. The popup hides
 * itself while the store's dialog is open, returns on cancel, and is destroyed only after the
 * confirmed purchase has been credited. Gems are read from PlayerPrefsManager after each path, so
 * a cancel that paid anything would show.
 */
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>The recommend popup: the gems still missing, the pack that covers them, bought through the store's dialog.</summary>
public sealed class RecommendItemPopupTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void It_offers_the_pack_for_the_missing_gems_and_closes_once_bought_or_comes_back_when_cancelled()
    {
        PlayerPrefsManager.GemValue = 10;
        // The argument is the full price, not the shortfall: 60 needed less the 10 owned gives the
        // 50 shown.
        var popup = _world.Hud.OpenRecommendItemPopup(60)!.GetComponent<RecommendItemPopup>()!;
        Assert.Equal("50", popup.missingValueText!.Value);
        Assert.True(popup.Offer!.value > 50);
        _world.Step(0.5f);

        var store = StoreStandIn.Instance;
        _world.Click(popup.buyButton!);
        Assert.False(popup.GameObject.ActiveSelf, "the popup covers the store's dialog");
        _world.Step(0.5f);
        _world.Click(store.OpenDialog!.cancelButton!);
        Assert.True(popup.GameObject.ActiveSelf, "the popup did not come back after the cancel");
        Assert.Equal(10, PlayerPrefsManager.GemValue);

        _world.Step(0.5f);
        _world.Click(popup.buyButton!);
        _world.Step(0.5f);
        _world.Click(store.OpenDialog!.confirmButton!);
        Assert.Equal(10 + popup.Offer.value, PlayerPrefsManager.GemValue);
        // Destruction may still be pending in the frame of the click, so either state counts as
        // closed.
        Assert.True(popup.GameObject.IsDestroyPending || popup.GameObject.IsDestroyed);
    }
}
