/*
 * Runs the real HUD through HudWorld and samples its live widgets between steps, because
 * legibility here depends on what shows in a given frame and not only on the end state. Each test
 * causes a coin gain, a banner or a popup, steps the game, and then compares canvas rectangles,
 * child order or the list of visible banners. xUnit builds a new instance per test and disposes it
 * afterwards, so no flight or queued banner carries over.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>What the HUD lets the player read: flying gains clear of the counter's digits, banners one at a time.</summary>
public sealed class HudReadabilityTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    private UIManager Hud => _world.Hud;

    [Fact]
    public void A_flying_coin_label_is_gone_before_it_reaches_the_digits_and_the_landing_pops_the_counter()
    {
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(250f, 0));
        // Single also asserts that the gain launched exactly one flight; the IsPlaying filter
        // skips icons that are not flying.
        var fly = _world.Game.Engine.FindObjectsOfType<FlyItemWidget>().Single(f => f.IsPlaying);
        var label = fly.valueText!;
        var digits = Hud.coinWidget!.text!.Rect();
        Assert.Equal("+250", label.Value);
        Assert.Equal(255, label.Color.A);

        float lastAlpha = 1f;
        // Guards against an empty pass: if the flight never crossed the digits, the alpha check
        // inside the loop would never run.
        bool coveredDigits = false;
        while (fly.IsPlaying)
        {
            var size = Hud.CanvasSize;
            if (Overlaps(label.Rect().GetCanvasRect(size), digits.GetCanvasRect(size)))
            {
                coveredDigits = true;
                Assert.True(label.Color.A == 0, $"the label shows at alpha {label.Color.A} over the counter's digits");
            }

            // Taken before the step, so after the loop it holds the alpha of the last frame in
            // flight, while label.Color.A then gives the value after landing.
            lastAlpha = label.Color.A / 255f;
            _world.Game.Step(GameHarness.FrameTime);
        }

        Assert.True(coveredDigits, "the flight ends over the counter");
        Assert.Equal(0f, lastAlpha);
        Assert.Equal(0, label.Color.A);

        // The counter shows the gain and pops: icon and number swell for a moment and come back to size.
        Assert.Equal("250", Hud.coinWidget.Shown);
        // Half of bumpTime samples the middle of the swell; the further whole bumpTime below ends
        // at 1.5 times its length, when the scale must be exactly 1 again.
        _world.Game.Step(Hud.coinWidget.bumpTime * 0.5f);
        Assert.True(digits.Scale > 1.05f && Hud.coinWidget.icon!.Scale > 1.05f, $"number {digits.Scale}, icon {Hud.coinWidget.icon!.Scale}");
        _world.Game.Step(Hud.coinWidget.bumpTime);
        Assert.Equal(1f, digits.Scale);
        Assert.Equal(1f, Hud.coinWidget.icon.Scale);

        // A pooled icon flies again with its label whole.
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(5f, 0));
        var again = _world.Game.Engine.FindObjectsOfType<FlyItemWidget>().Single(f => f.IsPlaying);
        Assert.Equal(255, again.valueText!.Color.A);
    }

    [Fact]
    public void An_unlock_banner_draws_under_an_open_popup_and_over_the_panels()
    {
        // Popup, banner and panel are created in the reverse of the expected drawing order, so
        // creation order alone cannot satisfy the checks.
        var popup = AwayPopup.Create(Hud.popupPanel!.Transform);
        var banner = Hud.ShowHintBanner("Factory UNLOCKED")!;
        var panel = Hud.OpenPanel(PanelType.Shop)!;
        _world.Game.Step(0.1f);

        // The canvas draws its layers in child order, so the later layer is on top.
        var canvas = Hud.mainCanvas!.Transform;
        // Climbs to the ancestor that is a direct child of the canvas and returns its index there.
        // The transform must lie below the canvas, otherwise the climb runs out of parents and
        // throws.
        int Layer(Runtime.Objects.Transform t)
        {
            while (t.Parent != canvas)
            {
                t = t.Parent!;
            }

            return t.GetSiblingIndex();
        }

        Assert.True(Layer(banner.Transform) < Layer(popup.Transform), "the banner covers the popup");
        Assert.True(Layer(banner.Transform) > Layer(panel.Transform), "the banner hides under the panels");
    }

    [Fact]
    public void Two_banners_asked_for_a_moment_apart_show_one_after_the_other_each_for_its_whole_time()
    {
        Hud.ShowHintBanner("NEXT LEVEL UNLOCKED");
        _world.Game.Step(0.2f);
        Hud.ShowHintBanner("Factory UNLOCKED");
        Hud.ShowHintBanner("NEXT LEVEL UNLOCKED");
        // The first banner is already on screen and its repeat is dropped, so of the three
        // requests only the factory one waits.
        Assert.Equal(1, Hud.WaitingHintBanners);

        var shown = new List<(string Text, float From, float To)>();
        // Starts at 0.2 because that much was stepped after the first request; all times below
        // count from that request.
        float time = 0.2f;
        while (time < 8f)
        {
            var live = Hud.bannerLayer!.Transform.Children
                .Where(c => c.GameObject.Name.StartsWith("HintBanner", StringComparison.Ordinal) && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyPending && !c.GameObject.IsDestroyed)
                .Select(c => c.GameObject.GetComponentInChildren<Text>()!.Value)
                .ToList();
            Assert.True(live.Count <= 1, $"at {time:0.00} s {live.Count} banners show: {string.Join(", ", live)}");
            if (live.Count == 1)
            {
                // A new text opens an entry and the same text only moves its end forward, so a
                // banner that came back after another one would add a third entry and fail the
                // order check.
                if (shown.Count == 0 || shown[^1].Text != live[0])
                {
                    shown.Add((live[0], time, time));
                }
                else
                {
                    shown[^1] = (live[0], shown[^1].From, time);
                }
            }

            _world.Game.Step(GameHarness.FrameTime);
            time += GameHarness.FrameTime;
        }

        // In order, in capitals, each its whole time, the repeat of the one on screen dropped.
        Assert.Equal(new[] { "NEXT LEVEL UNLOCKED", "FACTORY UNLOCKED" }, shown.Select(s => s.Text));
        Assert.InRange(shown[1].From, 3f - 0.05f, 3f + 0.05f);
        // The first entry is skipped because sampling began 0.2 s into it, which makes its
        // measured span too short. The 0.05 s allowance covers sampling once per frame.
        Assert.All(shown.Skip(1), s => Assert.True(s.To - s.From >= UIManager.TextLifetime - 0.05f, $"{s.Text} showed {s.To - s.From:0.00} s"));
        Assert.Null(Hud.ShownHintBanner);
    }

    /// <summary>
    /// Strict comparisons, so boxes that only share an edge do not overlap: one ending at X 10 and
    /// one starting at X 10 are apart.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
