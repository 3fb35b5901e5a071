/*
 * Paints the stretched sprites at the size of their target rectangle. Paint turns the sprite name
 * into a panel or a button face, settles the corner radius and hands over to Panel or Button. Both
 * stack their shapes back to front: a soft shadow, a darkened full rectangle, then the face
 * shortened at the bottom so the dark strip shows as a lip.
 */
using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Game.UI.Icons;

/// <summary>
/// The sprites that stretch to their rectangle, painted at the rectangle's size so their corners stay
/// round: buttons (a darker lip below, a glossy band on top) and the white panel with its soft shadow.
/// The image colour tints them.
/// </summary>
internal static class ButtonArt
{
    private static readonly RuntimeColor Yellow = RuntimeColor.FromHex("#FFC93C");
    private static readonly RuntimeColor Green = RuntimeColor.FromHex("#48C774");
    private static readonly RuntimeColor Blue = RuntimeColor.FromHex("#3D7BD9");
    private static readonly RuntimeColor Grey = RuntimeColor.FromHex("#A7B0BB");

    public static void Paint(IShapePainter p, string sprite, UiRect r, float cornerRadius, RuntimeColor tint)
    {
        if (sprite == IconNames.Panel)
        {
            // A radius of zero or less means none was given: a quarter of the shorter side is
            // used, at most 24. A 200 by 60 panel gets 15.
            Panel(p, r, cornerRadius > 0f ? cornerRadius : MathF.Min(24f, MathF.Min(r.Width, r.Height) * 0.25f), tint);
            return;
        }

        // A name without a case of its own is painted as a yellow button.
        var face = sprite switch
        {
            IconNames.ButtonGreen => Green,
            IconNames.ButtonBlue => Blue,
            IconNames.ButtonGrey => Grey,
            _ => Yellow,
        };
        Button(p, r, cornerRadius > 0f ? cornerRadius : MathF.Min(r.Height * 0.3f, 28f), Multiply(face, tint));
    }

    /// <summary>
    /// Multiplies channel by channel with 255 as one, so a white tint changes nothing; 200 times
    /// 128 gives 100, rounded down.
    /// </summary>
    private static RuntimeColor Multiply(RuntimeColor a, RuntimeColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static void Panel(IShapePainter p, UiRect r, float radius, RuntimeColor tint)
    {
        p.SoftShadow(r, radius, 0.3f * tint.A / 255f, 14f);
        var lip = MathF.Min(5f, r.Height * 0.06f);
        p.RoundedRect(r, radius, tint.Scaled(0.88f));
        p.RoundedRect(new UiRect(r.X, r.Y, r.Width, r.Height - lip), radius, tint);
    }

    private static void Button(IShapePainter p, UiRect r, float radius, RuntimeColor face)
    {
        p.SoftShadow(r, radius, 0.25f * face.A / 255f, 8f);
        // The lip is a tenth of the height but never under 3, so it stays visible on small
        // buttons.
        float lip = MathF.Max(3f, r.Height * 0.1f);
        p.RoundedRect(r, radius, face.Scaled(0.7f));
        var body = new UiRect(r.X, r.Y, r.Width, r.Height - lip);
        p.RoundedRect(body, radius, face);

        // A glossy band over the top half, inset from the edges.
        float inset = MathF.Min(6f, r.Height * 0.08f);
        var gloss = new UiRect(body.X + inset, body.Y + (inset * 0.6f), body.Width - (2f * inset), (body.Height * 0.45f) - inset);
        // On a very narrow or low button the inset uses up the whole band, so the gloss is left
        // out.
        if (gloss.Width > 0f && gloss.Height > 0f)
        {
            p.RoundedRect(gloss, MathF.Max(0f, radius - inset), new RuntimeColor(255, 255, 255, (byte)(70 * face.A / 255)));
        }

        p.BeginPath();
        p.RoundedRectPath(new UiRect(body.X + 1f, body.Y + 1f, body.Width - 2f, body.Height - 2f), MathF.Max(0f, radius - 1f));
        p.Stroke(new RuntimeColor(255, 255, 255, (byte)(60 * face.A / 255)), 1.5f, closed: true);
    }
}
