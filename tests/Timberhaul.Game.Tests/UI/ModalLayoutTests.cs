/*
 * Opens popups and panels by name at several screen sizes and interface scales and measures where
 * their parts land on the canvas. Open turns a name into the rectangle to inspect, and the tests
 * step the game before measuring so that opening motion and layout can finish. WindowLayoutCheck
 * judges general tidiness, while the other two tests compare rectangles directly: question against
 * answers, and shop window against ad banner. Canvas Y grows downward throughout, so a smaller Y
 * is higher up.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Settings;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The popups and panels as the player sees them at a wide, a small and a large interface: each one's buttons
/// and texts stay inside the window, clear of each other, and a question reads above its answers.
/// </summary>
public sealed class ModalLayoutTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    public static TheoryData<string, int, int, float> Cases()
    {
        // Crosses 15 names with 4 size and scale combinations, which gives 60 cases. A new name
        // also needs a branch in Open, or it falls through to the settings panel.
        var data = new TheoryData<string, int, int, float>();
        var sizes = new (int W, int H, float Ui)[] { (1280, 720, 1f), (800, 600, 1f), (1280, 720, 2f), (1920, 1080, 0.75f) };
        foreach (string what in new[] { "confirm", "timed", "daily", "sound", "display", "controls", "game", "shop", "upgrade", "factory", "worker", "makeup", "pack", "recommend", "pause" })
        {
            foreach (var (w, h, ui) in sizes)
            {
                data.Add(what, w, h, ui);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_button_and_text_is_on_screen_and_clear_of_the_others(string what, int width, int height, float uiScale)
    {
        // Size and scale are set before the window opens, so it opens under the values being
        // tested.
        _world.Game.Engine.Input.ScreenSize = new Vector2(width, height);
        _world.Game.Engine.RenderSettings.UiScale = uiScale;
        var root = Open(what);
        _world.Step(1f);
        WindowLayoutCheck.AssertTidy(root, $"{what} at {width}x{height}, interface {uiScale:P0}");
    }

    [Theory]
    [InlineData("confirm")]
    [InlineData("timed")]
    public void The_question_reads_above_its_answers(string what)
    {
        var root = Open(what);
        _world.Step(1f);
        var canvas = root.CurrentCanvasSize;
        // The exit button is not an answer. Left in, its top edge could set answersTop and make
        // the check compare the question with the wrong button.
        var buttons = root.GameObject.GetComponentsInChildren<Button>(includeInactive: false).Where(b => b.Name != "ExitButton").ToList();
        // Texts inside a button are its label, so only texts with no button above them count as
        // the question.
        var question = root.GameObject.GetComponentsInChildren<Text>(includeInactive: false).Where(t => t.GetComponentInParent<Button>() == null).ToList();
        Assert.NotEmpty(buttons);
        Assert.NotEmpty(question);
        // The smallest Y belongs to the highest button. Each question text must end at or above
        // that edge, with half a unit allowed for rounding: with answers starting at 400, a text
        // ending at 400.4 passes and one at 401 fails.
        float answersTop = buttons.Min(b => b.GetComponent<RectTransform>()!.GetCanvasRect(canvas).Y);
        foreach (var text in question)
        {
            Assert.True(text.GetComponent<RectTransform>()!.GetCanvasRect(canvas).Bottom <= answersTop + 0.5f, $"{text.Name} \"{text.Value}\" is not above the answers");
        }
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 600, 2f)]
    public void The_shop_window_ends_above_the_ad_banner_and_takes_its_room_once_it_is_gone(int width, int height, float uiScale)
    {
        _world.Game.Engine.Input.ScreenSize = new Vector2(width, height);
        _world.Game.Engine.RenderSettings.UiScale = uiScale;
        // Open returns the parent of the no-ads button for the shop, so the window frame is three
        // levels further up. The name check that follows catches a changed hierarchy before the
        // wrong rectangle gets measured.
        var window = Open("shop").Transform.Parent!.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal("Window", window.Name);
        var ads = Timberhaul.Game.Services.Ads.ADManager.Instance;
        ads.setBannerActive(true);
        _world.Step(0.5f);
        // Read after the step, once the banner has had time to claim its room; the check for a
        // value above zero keeps the range below from passing with no banner.
        float banner = FitToCanvas.ReservedBottom;
        Assert.True(banner > 0f, "the banner is not up");
        var canvas = window.CurrentCanvasSize;
        // The window must end above the banner but at most 40 units above it. With a canvas 720
        // high and a banner of 100, its bottom has to lie between 580 and 620.
        Assert.InRange(window.GetCanvasRect(canvas).Bottom, canvas.Y - banner - 40f, canvas.Y - banner);

        ads.setBannerActive(false);
        _world.Step(0.2f);
        // The same 40 unit margin now counts from the canvas edge, which proves that the window
        // grows back into the freed room.
        Assert.InRange(window.GetCanvasRect(canvas).Bottom, canvas.Y - 40f, canvas.Y);
    }

    /// <summary>
    /// Opens the named window and returns the rectangle to measure, which is the popup's or panel's
    /// own root except for the shop. The null-forgiving marks mean that a window that fails to open
    /// breaks the test here.
    /// </summary>
    private RectTransform Open(string what)
    {
        var hud = _world.Hud;
        switch (what)
        {
            case "confirm":
                var confirm = hud.OpenConfirmPopup()!;
                confirm.Init(null, "Import the save? The progress here is replaced by the one in the file.");
                confirm.SetLabels("YES!", "NOT NOW");
                return confirm.GetComponent<RectTransform>()!;
            case "timed":
                var item = new ItemData { type = ItemType.GemPack, value = 5, multipleFactor = 3 };
                item.descData.title = "GEMS FOR YOU";
                return hud.OpenItemPopupV2(item)!.GetComponent<RectTransform>()!;
            case "daily":
                return hud.OpenDailyRewardPopup()!.GetComponent<RectTransform>()!;
            case "upgrade":
            case "factory":
            case "worker":
                return hud.OpenPanel(what == "upgrade" ? PanelType.Upgrade : what == "factory" ? PanelType.Factory : PanelType.Worker)!.GetComponent<RectTransform>()!;
            case "makeup":
                return hud.OpenResourceMakeUpPanel(new[] { new ItemNumPack(ItemType.MergeCoinPack, 50), new ItemNumPack(ItemType.TruckCard_00, 2) }, null)!.GetComponent<RectTransform>()!;
            case "pause":
                var menu = hud.GetComponentInChildren<PauseMenu>(includeInactive: true)!;
                menu.Open();
                return menu.GetComponent<RectTransform>()!;
            case "pack":
                return hud.OpenCommonPackPopup(5)!.GetComponent<RectTransform>()!;
            case "recommend":
                return hud.OpenRecommendItemPopup(60)!.GetComponent<RectTransform>()!;
            case "shop":
                hud.OpenPanel(PanelType.Shop);
                // The panel instance is fetched only after it has been opened and stepped, since
                // the button read from it belongs to the opened panel.
                _world.Step(0.5f);
                var shop = hud.GetPanelInstance(PanelType.Shop)!.GetComponent<ShopPanel>()!;
                return shop.noAdsButton!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            default:
                hud.OpenPanel(PanelType.Settings);
                _world.Step(0.2f);
                var settings = hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
                // The page number is the name's place in this array, so the order must match the
                // settings pages: "display" gives 1. A name that is not listed gives -1.
                settings.ShowPage(Array.IndexOf(new[] { "sound", "display", "controls", "game" }, what));
                return settings.GetComponent<RectTransform>()!;
        }
    }
}
