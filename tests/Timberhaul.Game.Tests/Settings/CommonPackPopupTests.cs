/*
 * Opens the gift pack popup in a running HUD and follows its animation by stepping the game a set
 * time between checks. The steps must match the length of the flight: a short one lands in the
 * middle of it, a longer one after its end.
 */
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>The gift pack popup flies out of its pack button, shows the pack, and flies back when closed or bought.</summary>
public sealed class CommonPackPopupTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void It_grows_out_of_its_button_into_place_and_shrinks_back_into_it_when_closed()
    {
        var popup = _world.Hud.OpenCommonPackPopup(5)!.GetComponent<CommonPackPopup>()!;
        var window = popup.window!;
        _world.Step(0.25f);
        // After a quarter of a second the window is in mid-flight, larger than its smallest size
        // but not yet full.
        Assert.InRange(window.Transform.LocalScale.X, popup.minScale + 0.1f, 0.9f);
        _world.Step(0.4f);
        Assert.Equal(1f, window.Transform.LocalScale.X, 3);
        Assert.Equal(System.Numerics.Vector2.Zero, window.AnchoredPosition);
        Assert.True(popup.bgImage!.GameObject.ActiveSelf, "pack 5 has its glow");
        Assert.Equal(popup.Pack!.name.ToUpperInvariant(), popup.nameText!.Value);

        _world.Click(popup.exitButton!);
        Assert.True(popup.IsClosing);
        // The closing flight runs first and the object is removed after it, so the state right
        // after the click is just IsClosing.
        _world.Step(0.7f);
        Assert.True(popup.GameObject.IsDestroyed || popup.GameObject.IsDestroyPending);
    }

    [Fact]
    public void Buying_asks_the_store_for_the_pack_and_closes()
    {
        var popup = _world.Hud.OpenCommonPackPopup(4)!.GetComponent<CommonPackPopup>()!;
        _world.Step(0.7f);
        // Pack 4 has no glow, unlike pack 5 in the test above.
        Assert.False(popup.bgImage!.GameObject.ActiveSelf);

        _world.Click(popup.buyButton!);

        // The store's dialog is open at once, while the popup is still flying back.
        Assert.NotNull(StoreStandIn.Instance.OpenDialog);
        Assert.True(popup.IsClosing);
    }
}
