using System.Numerics;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Ads;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The ad manager with its full-screen ad card and the banner strip, made with the first game scene and kept
/// across level reloads; later scenes find the one already there.
/// </summary>
public static class AdManagerBuilder
{
    public const string BannerText = "AD BANNER · stand-in";

    public static ADManager Build()
    {
        if (ADManager.TryGetInstance(out var existing))
        {
            return existing;
        }

        var engine = Engine.Require();
        var go = new GameObject(nameof(ADManager));
        var card = AdCard.Create(go.Transform);
        var manager = go.AddComponent<ADManager>();
        manager.settings = (engine.Services.TryGet<GameOptions>()?.Ads ?? new AdSettings()).Checked();
        manager.presenter = card;
        manager.banner = BuildBanner(card.Transform.Parent!);
        return manager;
    }

    // A strip along the bottom edge, under the card on the ad canvas.
    private static GameObject BuildBanner(Transform canvas)
    {
        var strip = UiWidgets.AddPanel(canvas, "Banner", Color.FromHex("#101C2C").WithAlpha(0.92f), 10f);
        strip.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(468f, 38f));
        var text = UiWidgets.AddText(strip.Transform, "Text", BannerText, 20f, Color.FromHex("#CDEBFA"));
        text.Rect().Stretch();
        strip.Transform.SetAsFirstSibling();
        strip.GameObject.SetActive(false);
        return strip.GameObject;
    }
}
