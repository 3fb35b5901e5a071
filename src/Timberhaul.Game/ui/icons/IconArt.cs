/*
 * Draws an icon, chosen by name, as a stack of flat shapes on a shape painter. Paint maps the name
 * to one drawing method, which lays its shapes back to front, so the order of calls decides what
 * stays visible. Many rims come from drawing the same geometry twice, first wider in a dark colour
 * and then at its true size. Path builders such as StarPath and GearPath only set up the current
 * path, and their caller must fill or stroke it. Nothing is kept here between calls; the painter's
 * transform is the one setting changed, and Hand puts it back.
 */
using System.Numerics;
using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Game.UI.Icons;

/// <summary>
/// The game's icons as vector drawings in a unit square (origin top left, Y down), painted once into the
/// host's icon atlas: chunky shapes, a darker rim or outline so they read on any background, a shine where a
/// toy would have one. Colours follow the art direction (coin gold, gem cyan, cash green, wood brown).
/// </summary>
internal static class IconArt
{
    private static readonly RuntimeColor Gold = RuntimeColor.FromHex("#FFC93C");
    private static readonly RuntimeColor GoldDark = RuntimeColor.FromHex("#D9901A");
    private static readonly RuntimeColor GoldLight = RuntimeColor.FromHex("#FFE58A");
    private static readonly RuntimeColor Cyan = RuntimeColor.FromHex("#3DE0F5");
    private static readonly RuntimeColor Green = RuntimeColor.FromHex("#48C774");
    private static readonly RuntimeColor GreenDark = RuntimeColor.FromHex("#2A8F4F");
    private static readonly RuntimeColor Wood = RuntimeColor.FromHex("#A56A3A");
    private static readonly RuntimeColor Bark = RuntimeColor.FromHex("#7A4A24");
    private static readonly RuntimeColor WoodFace = RuntimeColor.FromHex("#E8BA80");
    private static readonly RuntimeColor Red = RuntimeColor.FromHex("#E84A3C");
    private static readonly RuntimeColor RedDark = RuntimeColor.FromHex("#A8281E");
    private static readonly RuntimeColor Blue = RuntimeColor.FromHex("#3D7BD9");
    /// <summary>
    /// Shared by Range, Clock, InfinitySign and Cart, so a change here recolours all four.
    /// </summary>
    private static readonly RuntimeColor Navy = RuntimeColor.FromHex("#24466B");
    private static readonly RuntimeColor Steel = RuntimeColor.FromHex("#C9D1D9");
    private static readonly RuntimeColor SteelDark = RuntimeColor.FromHex("#6F7B88");
    private static readonly RuntimeColor Ink = RuntimeColor.FromHex("#3A2A1E");
    private static readonly RuntimeColor White = RuntimeColor.White;
    private static readonly RuntimeColor Shine = new(255, 255, 255, 170);

    /// <summary>
    /// A name without a case draws nothing and raises no error, which includes the stretched button
    /// and panel sprites that ButtonArt paints. A new icon therefore needs a case here as well as
    /// its drawing method.
    /// </summary>
    public static void Paint(string name, IShapePainter p)
    {
        switch (name)
        {
            case IconNames.Coin: Coin(p); break;
            case IconNames.Gem: Gem(p); break;
            case IconNames.Cash: Cash(p); break;
            case IconNames.Wood: WoodLog(p); break;
            case IconNames.Star: Star(p, filled: true); break;
            case IconNames.StarEmpty: Star(p, filled: false); break;
            case IconNames.Lock: Lock(p); break;
            case IconNames.Arrow: Arrow(p); break;
            case IconNames.Hand: Hand(p); break;
            case IconNames.JoystickBase: JoystickBase(p); break;
            case IconNames.JoystickKnob: JoystickKnob(p); break;
            case IconNames.Close: RoundBadge(p, Red, RedDark, cross: true); break;
            case IconNames.Plus: RoundBadge(p, Green, GreenDark, cross: false); break;
            case IconNames.Truck: Truck(p); break;
            case IconNames.Saw: Saw(p); break;
            case IconNames.Bolt: Bolt(p); break;
            case IconNames.Magnet: Magnet(p); break;
            case IconNames.Box: Box(p); break;
            case IconNames.Range: Range(p); break;
            case IconNames.Gear: Gear(p); break;
            case IconNames.Check: Check(p); break;
            case IconNames.RedDot: RedDot(p); break;
            case IconNames.Video: Video(p); break;
            case IconNames.Ticket: Ticket(p); break;
            case IconNames.Gift: Gift(p); break;
            case IconNames.Clock: Clock(p); break;
            case IconNames.Infinity: InfinitySign(p); break;
            case IconNames.Shop: Cart(p); break;
            case IconNames.Circle: p.Circle(new Vector2(0.5f), 0.47f, White); break;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    private static Vector2 V(float both) => new(both);

    /// <summary>
    /// Takes two opposite corners, while UiRect takes a corner and a size. R(0.04, 0.32, 0.88, 0.8)
    /// is 0.84 wide and 0.48 high, so the last two arguments must not be read as a size.
    /// </summary>
    private static UiRect R(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    /// <summary>
    /// Moves each side out by d, so width and height gain twice that. A negative d shrinks the
    /// rectangle, as Cash does with -0.06 for the line inside its note.
    /// </summary>
    private static UiRect Grow(UiRect r, float d) => new(r.X - d, r.Y - d, r.Width + (2f * d), r.Height + (2f * d));

    /// <summary>
    /// Callers draw this first so that the icon covers its upper part. With the fixed half height
    /// of 0.045, the lowest one, at 0.94 in Gift, ends at 0.985 and stays inside the unit square.
    /// </summary>
    private static void Shadow(IShapePainter p, float y, float rx)
    {
        p.Ellipse(V(0.5f, y), V(rx, 0.045f), new RuntimeColor(20, 30, 50, 60));
    }

    private static void Coin(IShapePainter p)
    {
        var c = V(0.5f, 0.48f);
        Shadow(p, 0.92f, 0.3f);
        // The same disc in a darker tone, 0.035 lower, shows below the coin as its thickness. The
        // centre sits at 0.48 to make room for it: the lowest point is 0.48 + 0.035 + 0.44 =
        // 0.955.
        p.Circle(c + V(0f, 0.035f), 0.44f, GoldDark.Scaled(0.8f));
        p.Circle(c, 0.44f, GoldDark);
        p.Circle(c, 0.37f, Gold);
        p.Ring(c, 0.3f, 0.035f, GoldDark.WithAlpha(0.55f));
        // An embossed bar in the middle and a light upper left: a stamped coin catching the sun.
        p.TurnedRoundedRect(c, V(0.11f, 0.3f), 0.05f, 0f, GoldDark.WithAlpha(0.7f));
        p.TurnedRoundedRect(c - V(0.015f, 0.015f), V(0.09f, 0.27f), 0.045f, 0f, GoldLight);
        p.BeginPath();
        // The outer arc runs from 200 to 270 degrees and the inner one runs back from 270 to 200,
        // so the closed path is a curved band between radii 0.3 and 0.37. Giving both the same
        // direction would make the outline cross itself. With Y down these angles lie at the upper
        // left.
        p.Arc(c, V(0.37f), 200f, 70f);
        p.Arc(c, V(0.3f), 270f, -70f);
        p.Fill(Shine.WithAlpha(0.55f));
        p.Ellipse(V(0.33f, 0.3f), V(0.07f, 0.045f), Shine);
    }

    private static void Gem(IShapePainter p)
    {
        Shadow(p, 0.93f, 0.26f);
        // The outline and the six facets share these seven points, so the facets meet without
        // gaps. Move a corner here rather than in a single facet.
        var a = V(0.27f, 0.16f);
        var b = V(0.73f, 0.16f);
        var e = V(0.94f, 0.4f);
        var f = V(0.5f, 0.9f);
        var g = V(0.06f, 0.4f);
        var ml = V(0.36f, 0.4f);
        var mr = V(0.64f, 0.4f);
        var outline = RuntimeColor.FromHex("#168FA8");
        p.BeginPath();
        p.Point(a);
        p.Point(b);
        p.Point(e);
        p.Point(f);
        p.Point(g);
        // The five outer corners are filled once, grown by 0.035, and the facets painted on top
        // leave only that margin visible as the rim.
        p.Fill(outline, 1f, null, 0.035f);
        // The facets on the left are lighter than their partners on the right, which makes the
        // light seem to come from the left.
        p.Polygon([a, b, mr, ml], RuntimeColor.FromHex("#A8F4FF"));
        p.Triangle(g, a, ml, RuntimeColor.FromHex("#7EEBFA"));
        p.Triangle(b, e, mr, RuntimeColor.FromHex("#2CC4DD"));
        p.Triangle(g, ml, f, RuntimeColor.FromHex("#35D3EA"));
        p.Triangle(ml, mr, f, Cyan);
        p.Triangle(mr, e, f, RuntimeColor.FromHex("#1FA9C4"));
        p.Polygon([V(0.33f, 0.2f), V(0.47f, 0.2f), V(0.42f, 0.33f), V(0.3f, 0.33f)], Shine);
        p.Circle(V(0.78f, 0.24f), 0.03f, Shine);
    }

    private static void Cash(IShapePainter p)
    {
        Shadow(p, 0.86f, 0.38f);
        // The rear note is finished, rim and fill, before the front one starts, so the front
        // note's dark rim separates the two greens where they overlap.
        var back = R(0.12f, 0.2f, 0.96f, 0.66f);
        p.RoundedRect(Grow(back, 0.03f), 0.08f, GreenDark);
        p.RoundedRect(back, 0.06f, RuntimeColor.FromHex("#3AAE63"));
        var note = R(0.04f, 0.32f, 0.88f, 0.8f);
        p.RoundedRect(Grow(note, 0.03f), 0.08f, GreenDark);
        p.RoundedRect(note, 0.06f, Green);
        p.BeginPath();
        p.RoundedRectPath(Grow(note, -0.06f), 0.04f);
        p.Stroke(RuntimeColor.FromHex("#8BE3AB"), 0.025f, closed: true);
        var mid = note.Center;
        p.Circle(mid, 0.14f, RuntimeColor.FromHex("#2F9A56"));
        p.Circle(mid, 0.11f, RuntimeColor.FromHex("#8BE3AB"));
        // A bold S-like stroke stands in for the currency sign.
        p.BeginPath();
        // The two arcs join exactly at the middle. The upper one is centred 0.035 above it and
        // sweeps back from 0 to -270 degrees, its lowest point; the lower one is centred 0.035
        // below and starts at 270 degrees, its highest point. Since the vertical radius is also
        // 0.035, both points are mid. Changing the radius without the offset breaks the stroke's
        // smooth join.
        p.Arc(mid + V(0f, -0.035f), V(0.045f, 0.035f), 0f, -270f);
        p.Arc(mid + V(0f, 0.035f), V(0.045f, 0.035f), 270f, 270f);
        p.Stroke(RuntimeColor.FromHex("#1F7A43"), 0.028f, closed: false);
        p.Circle(V(0.15f, 0.44f), 0.03f, RuntimeColor.FromHex("#8BE3AB"));
        p.Circle(V(0.77f, 0.68f), 0.03f, RuntimeColor.FromHex("#8BE3AB"));
        p.RoundedRect(R(0.08f, 0.34f, 0.5f, 0.4f), 0.03f, Shine.WithAlpha(0.35f));
    }

    private static void WoodLog(IShapePainter p)
    {
        var c = V(0.5f, 0.48f);
        Shadow(p, 0.92f, 0.32f);
        p.Circle(c, 0.45f, Bark);
        p.Circle(c + V(-0.01f, -0.01f), 0.42f, Wood);
        p.Circle(c, 0.34f, WoodFace);
        var ring = RuntimeColor.FromHex("#C98E55");
        // Each smaller ring is shifted a little further from the centre, up to 0.02, so the heart
        // of the log looks slightly off centre.
        p.Ring(c + V(0.01f, 0.01f), 0.26f, 0.03f, ring);
        p.Ring(c + V(0.015f, 0.01f), 0.17f, 0.03f, ring);
        p.Ring(c + V(0.02f, 0.015f), 0.085f, 0.03f, ring);
        p.Circle(c + V(0.02f, 0.015f), 0.025f, ring);
        // Bark notches round the rim and a crack through the rings.
        for (int i = 0; i < 7; i++)
        {
            // Seven notches stand about 51 degrees apart, turned by 0.4 radians so that none lies
            // exactly on an axis. They run from 0.375 to 0.425, over the lighter band left between
            // the cut face at 0.34 and the bark, where their bark colour shows.
            float a = (i * MathF.Tau / 7f) + 0.4f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            p.Line(c + (dir * 0.375f), c + (dir * 0.425f), 0.03f, Bark);
        }

        p.Line(c + V(0.05f, -0.3f), c + V(0.02f, -0.14f), 0.022f, ring.Scaled(0.85f));
        p.Ellipse(V(0.34f, 0.32f), V(0.06f, 0.035f), Shine.WithAlpha(0.5f));
    }

    /// <summary>
    /// Sets the path of a five-pointed star without painting it. The ten points are 36 degrees
    /// apart and alternate between the outer and the inner radius. Starting at -90 degrees puts the
    /// first tip straight up, because Y points down: point 0 is centre + (0, -outer).
    /// </summary>
    private static void StarPath(IShapePainter p, Vector2 centre, float outer, float inner)
    {
        p.BeginPath();
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + (i * 36f)) * (MathF.PI / 180f);
            float r = i % 2 == 0 ? outer : inner;
            p.Point(centre + V(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
    }

    private static void Star(IShapePainter p, bool filled)
    {
        // A star reaches further above its centre than below, so the centre is at 0.54. With
        // radius 0.46 the tip is at 0.08 and the lower points at about 0.91, which leaves nearly
        // equal margins.
        var c = V(0.5f, 0.54f);
        if (!filled)
        {
            StarPath(p, c, 0.44f, 0.2f);
            p.Fill(new RuntimeColor(30, 40, 60, 90), 1f, c);
            StarPath(p, c, 0.44f, 0.2f);
            p.Stroke(new RuntimeColor(255, 255, 255, 230), 0.05f, closed: true);
            return;
        }

        // Three stars make the shadowed edge, the rim and the face. Their inner radius stays near
        // 0.46 of the outer one, so the arms keep their shape as the star shrinks.
        StarPath(p, c + V(0f, 0.03f), 0.46f, 0.21f);
        p.Fill(GoldDark.Scaled(0.75f), 1f, c + V(0f, 0.03f));
        StarPath(p, c, 0.46f, 0.21f);
        p.Fill(GoldDark, 1f, c);
        StarPath(p, c, 0.38f, 0.175f);
        p.Fill(Gold, 1f, c);
        // Light on the upper-left arms.
        p.BeginPath();
        // These points are the gold star's own corners relative to its centre: the left tip, the
        // notch beside it and the top tip for radii 0.38 and 0.175. If those radii change, these
        // numbers must change too or the light will no longer fit the arms.
        p.Point(c);
        p.Point(c + V(-0.36f, -0.12f));
        p.Point(c + V(-0.1f, -0.14f));
        p.Point(c + V(0f, -0.38f));
        p.Fill(GoldLight.WithAlpha(0.8f), 1f, c + V(-0.1f, -0.12f));
        p.Ellipse(V(0.46f, 0.3f), V(0.03f, 0.05f), Shine);
    }

    private static void Lock(IShapePainter p)
    {
        Shadow(p, 0.93f, 0.3f);
        var shackleDark = RuntimeColor.FromHex("#5E6875");
        p.BeginPath();
        // The shackle is an open path: up the left leg, over the half circle from 180 to 360
        // degrees, and down the right leg. The legs stop at 0.5, below the top of the body at
        // 0.45, so the body drawn later hides their open ends.
        p.Point(0.3f, 0.5f);
        p.Arc(V(0.5f, 0.36f), V(0.2f), 180f, 180f);
        p.Point(0.7f, 0.5f);
        p.Stroke(shackleDark, 0.14f, closed: false);
        p.BeginPath();
        p.Point(0.3f, 0.5f);
        p.Arc(V(0.5f, 0.36f), V(0.2f), 180f, 180f);
        p.Point(0.7f, 0.5f);
        // The same path again at 0.08 instead of 0.14 leaves a dark edge of 0.03 on each side.
        // Both copies of the path must stay identical.
        p.Stroke(Steel, 0.08f, closed: false);
        var body = R(0.16f, 0.45f, 0.84f, 0.9f);
        p.RoundedRect(Grow(body, 0.03f), 0.12f, GoldDark.Scaled(0.8f));
        p.RoundedRect(body, 0.1f, Gold);
        p.RoundedRect(R(0.2f, 0.48f, 0.8f, 0.6f), 0.06f, GoldLight.WithAlpha(0.7f));
        p.Circle(V(0.5f, 0.64f), 0.065f, Ink);
        // The slot starts at 0.66, above the lowest point of the round hole at 0.705, so the two
        // merge into one keyhole.
        p.Polygon([V(0.47f, 0.66f), V(0.53f, 0.66f), V(0.56f, 0.8f), V(0.44f, 0.8f)], Ink);
    }

    private static void Arrow(IShapePainter p)
    {
        var outline = RuntimeColor.FromHex("#B8650A");
        var fill = RuntimeColor.FromHex("#FFD23F");
        // Both parts get their outline in the first pass and their fill in the second. Finishing
        // the shaft before starting the head would leave the head's outline drawn across the
        // shaft. The shaft runs on to 0.6, past the base of the head at 0.48, so the fills join.
        for (int pass = 0; pass < 2; pass++)
        {
            var colour = pass == 0 ? outline : fill;
            float grow = pass == 0 ? 0.05f : 0f;
            p.BeginPath();
            p.RoundedRectPath(R(0.08f, 0.37f, 0.6f, 0.63f), 0.05f);
            p.Fill(colour, 1f, null, grow);
            p.BeginPath();
            p.Point(0.48f, 0.14f);
            p.Point(0.93f, 0.5f);
            p.Point(0.48f, 0.86f);
            p.Fill(colour, 1f, null, grow);
        }

        p.RoundedRect(R(0.12f, 0.4f, 0.55f, 0.47f), 0.03f, Shine.WithAlpha(0.6f));
    }

    private static void Hand(IShapePainter p)
    {
        // The painter may already carry a transform that places the icon, so the lean is combined
        // with it rather than replacing it, and the saved value is put back at the end.
        var saved = p.Transform;
        // The hand is drawn upright and leaned a little to the left, finger first.
        p.Transform = UiGeometry.About(V(0.5f, 0.55f), Vector2.One, 18f) * saved;
        var skin = RuntimeColor.FromHex("#FFD9B8");
        var outline = RuntimeColor.FromHex("#7A4A2E");
        var sleeve = Blue;
        for (int pass = 0; pass < 2; pass++)
        {
            // In the first pass each part is larger by g on every side, and the corner radii grow
            // by the same amount to keep the outline even. As in Arrow, all outlines come before
            // any fill, so the fingers and palm merge into one silhouette.
            float g = pass == 0 ? 0.035f : 0f;
            var c = pass == 0 ? outline : skin;
            p.RoundedRect(Grow(R(0.41f, 0.06f, 0.57f, 0.6f), g), 0.08f + g, c);
            // This size is the full width and height of the turned thumb, not a half extent, so it
            // grows by 2g while the radius grows by g.
            p.TurnedRoundedRect(V(0.33f, 0.6f), V(0.13f + (2 * g), 0.3f + (2 * g)), 0.065f + g, 40f, c);
            p.RoundedRect(Grow(R(0.32f, 0.42f, 0.8f, 0.86f), g), 0.13f + g, c);
            p.Circle(V(0.63f, 0.47f), 0.075f + g, c);
            p.Circle(V(0.73f, 0.52f), 0.07f + g, c);
            p.Circle(V(0.78f, 0.61f), 0.06f + g, c);
        }

        p.Line(V(0.56f, 0.52f), V(0.6f, 0.6f), 0.02f, outline.WithAlpha(0.6f));
        p.Line(V(0.67f, 0.57f), V(0.7f, 0.64f), 0.02f, outline.WithAlpha(0.6f));
        p.RoundedRect(R(0.44f, 0.09f, 0.5f, 0.3f), 0.03f, Shine.WithAlpha(0.5f));
        // The cuff comes after both passes with an outline of its own. It starts at 0.84, above
        // the palm's lower edge at 0.86, and so covers the end of the hand.
        p.RoundedRect(Grow(R(0.34f, 0.84f, 0.8f, 0.97f), 0.035f), 0.07f, outline);
        p.RoundedRect(R(0.34f, 0.84f, 0.8f, 0.97f), 0.04f, sleeve);
        // Without this the lean would carry over to whatever is painted next with the same
        // painter.
        p.Transform = saved;
    }

    private static void JoystickBase(IShapePainter p)
    {
        var c = V(0.5f);
        // The whites are partly transparent, so what lies under the joystick stays visible.
        p.Circle(c, 0.46f, new RuntimeColor(255, 255, 255, 55));
        p.Ring(c, 0.44f, 0.04f, new RuntimeColor(255, 255, 255, 190));
        p.Ring(c, 0.29f, 0.02f, new RuntimeColor(255, 255, 255, 70));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by a quarter circle, used to spread the base of the arrowhead.
            // For i = 0 the direction is (1, 0) and the side (0, 1), so the tip is at (0.9, 0.5)
            // and the base corners at (0.83, 0.56) and (0.83, 0.44).
            var side = V(-dir.Y, dir.X);
            var tip = c + (dir * 0.4f);
            p.Triangle(tip, tip - (dir * 0.07f) + (side * 0.06f), tip - (dir * 0.07f) - (side * 0.06f), new RuntimeColor(255, 255, 255, 170));
        }
    }

    private static void JoystickKnob(IShapePainter p)
    {
        var c = V(0.5f, 0.48f);
        // The dark disc sits 0.04 lower and only its lower edge shows, which lifts the knob off
        // the base.
        p.Circle(c + V(0f, 0.04f), 0.42f, new RuntimeColor(20, 30, 50, 70));
        p.Circle(c, 0.42f, RuntimeColor.FromHex("#D5DCE4"));
        p.Circle(c + V(0f, -0.02f), 0.38f, White);
        p.Ring(c + V(0f, -0.02f), 0.24f, 0.025f, RuntimeColor.FromHex("#E3E8EE"));
        p.Ellipse(c + V(-0.12f, -0.2f), V(0.1f, 0.06f), RuntimeColor.FromHex("#F4F7FA"));
    }

    /// <summary>
    /// Draws both the close and the plus badge, which differ only in colours and in the angle of
    /// the bars.
    /// </summary>
    private static void RoundBadge(IShapePainter p, RuntimeColor fill, RuntimeColor rim, bool cross)
    {
        var c = V(0.5f, 0.48f);
        Shadow(p, 0.92f, 0.3f);
        p.Circle(c + V(0f, 0.03f), 0.44f, rim.Scaled(0.8f));
        p.Circle(c, 0.44f, rim);
        p.Circle(c, 0.37f, fill);
        p.BeginPath();
        p.Arc(c, V(0.37f), 180f, 180f);
        p.Fill(Shine.WithAlpha(0.25f));
        // With cross set, the two bars turn by 45 degrees into an X; without it they stay upright
        // and form a plus.
        float angle = cross ? 45f : 0f;
        // The radius of 0.065 is half the bar's thickness of 0.13, which makes the ends fully
        // round. Keep the two in step when changing either.
        p.TurnedRoundedRect(c, V(0.13f, 0.46f), 0.065f, angle, White);
        p.TurnedRoundedRect(c, V(0.46f, 0.13f), 0.065f, angle, White);
    }

    private static void Truck(IShapePainter p)
    {
        Shadow(p, 0.88f, 0.44f);
        var dark = RuntimeColor.FromHex("#2B2F36");
        p.RoundedRect(R(0.04f, 0.62f, 0.96f, 0.76f), 0.03f, dark);
        p.RoundedRect(Grow(R(0.06f, 0.46f, 0.6f, 0.7f), 0.025f), 0.05f, RuntimeColor.FromHex("#3E2A1A"));
        p.RoundedRect(R(0.06f, 0.46f, 0.6f, 0.7f), 0.04f, RuntimeColor.FromHex("#6B4A2E"));
        // Three logs below and two above, placed over the gaps: 0.245 lies midway between 0.17 and
        // 0.32. With radius 0.08 the lower row ends at 0.46, exactly the top edge of the truck
        // bed.
        var logs = new[] { V(0.17f, 0.38f), V(0.32f, 0.38f), V(0.47f, 0.38f), V(0.245f, 0.245f), V(0.395f, 0.245f) };
        foreach (var l in logs)
        {
            p.Circle(l, 0.08f, Bark);
            p.Circle(l, 0.06f, WoodFace);
            p.Circle(l, 0.022f, Wood);
        }

        // The cab is painted after the bed and the logs, so its dark rim cleanly covers the edge
        // of the bed that reaches under it.
        p.RoundedRect(Grow(R(0.58f, 0.28f, 0.93f, 0.7f), 0.025f), 0.09f, RedDark);
        p.RoundedRect(R(0.58f, 0.28f, 0.93f, 0.7f), 0.07f, Red);
        p.RoundedRect(R(0.65f, 0.34f, 0.87f, 0.5f), 0.035f, RuntimeColor.FromHex("#BDE8FF"));
        p.RoundedRect(R(0.67f, 0.36f, 0.74f, 0.48f), 0.02f, Shine.WithAlpha(0.7f));
        p.RoundedRect(R(0.6f, 0.3f, 0.9f, 0.33f), 0.015f, Shine.WithAlpha(0.4f));
        // The wheels come last to cover the chassis bar. They reach down to 0.77 + 0.11 = 0.88,
        // the height of the shadow's centre, so the truck stands on its shadow.
        foreach (float x in new[] { 0.24f, 0.77f })
        {
            p.Circle(V(x, 0.77f), 0.11f, dark);
            p.Circle(V(x, 0.77f), 0.05f, Steel);
        }
    }

    private static void Saw(IShapePainter p)
    {
        var c = V(0.5f);
        const int teeth = 14;
        p.BeginPath();
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth;
            // Each tooth takes 360 / 14, about 25.7 degrees. The root lies 62 percent of the way
            // to the next tip, so one flank is long and the other steep, and the teeth lean in one
            // direction.
            float a1 = a0 + (MathF.Tau / teeth * 0.62f);
            p.Point(c + (V(MathF.Cos(a0), MathF.Sin(a0)) * 0.47f));
            p.Point(c + (V(MathF.Cos(a1), MathF.Sin(a1)) * 0.37f));
        }

        p.Fill(SteelDark, 1f, c, 0.02f);
        p.BeginPath();
        // Repeats the outline above at its true size, over the dark version grown by 0.02. The
        // tooth count is shared, but the radii and the 0.62 are written twice and must agree, or
        // the rim becomes uneven.
        for (int i = 0; i < teeth; i++)
        {
            float a0 = i * MathF.Tau / teeth;
            float a1 = a0 + (MathF.Tau / teeth * 0.62f);
            p.Point(c + (V(MathF.Cos(a0), MathF.Sin(a0)) * 0.47f));
            p.Point(c + (V(MathF.Cos(a1), MathF.Sin(a1)) * 0.37f));
        }

        p.Fill(Steel, 1f, c);
        // The plate's radius of 0.33 stays inside the tooth roots at 0.37, so a band of the
        // toothed disc remains visible around it.
        p.Circle(c, 0.33f, RuntimeColor.FromHex("#E6EAEF"));
        p.Ring(c, 0.33f, 0.02f, RuntimeColor.FromHex("#9AA5B1"));
        for (int i = 0; i < 3; i++)
        {
            float a = (i * MathF.Tau / 3f) + 0.5f;
            p.Circle(c + (V(MathF.Cos(a), MathF.Sin(a)) * 0.2f), 0.045f, RuntimeColor.FromHex("#9AA5B1"));
        }

        p.Circle(c, 0.1f, RuntimeColor.FromHex("#5E6875"));
        p.Circle(c, 0.04f, Steel);
        p.BeginPath();
        p.Arc(c, V(0.3f), 200f, 60f);
        p.Arc(c, V(0.24f), 260f, -60f);
        p.Fill(Shine);
    }

    private static void Bolt(IShapePainter p)
    {
        // Drawn a little short of the full height: the outline's grown tip at the bottom would otherwise reach
        // past the icon's square into its neighbour in the atlas (a stray dot on the icon below).
        static Vector2 B(float x, float y) => V(x, 0.07f + ((y - 0.05f) * 0.86f));
        var outline = RuntimeColor.FromHex("#B8420A");
        var fill = RuntimeColor.FromHex("#FFD23F");
        // The bolt is built from two convex pieces that overlap between heights 0.42 and 0.56.
        // Outlining both before filling either keeps the dark edge from cutting through the middle
        // where they meet.
        for (int pass = 0; pass < 2; pass++)
        {
            var colour = pass == 0 ? outline : fill;
            float grow = pass == 0 ? 0.045f : 0f;
            p.BeginPath();
            // B changes only the height: 0.05 becomes 0.07 and 0.96 becomes about 0.85. The points
            // can be edited as if the full height were in use.
            p.Point(B(0.6f, 0.05f));
            p.Point(B(0.2f, 0.56f));
            p.Point(B(0.5f, 0.56f));
            p.Point(B(0.72f, 0.05f));
            p.Fill(colour, 1f, null, grow);
            p.BeginPath();
            p.Point(B(0.46f, 0.42f));
            p.Point(B(0.82f, 0.42f));
            p.Point(B(0.34f, 0.96f));
            p.Fill(colour, 1f, null, grow);
        }

        p.BeginPath();
        p.Point(B(0.6f, 0.09f));
        p.Point(B(0.3f, 0.5f));
        p.Point(B(0.38f, 0.5f));
        p.Point(B(0.64f, 0.09f));
        p.Fill(Shine.WithAlpha(0.75f));
    }

    /// <summary>
    /// Sets the path of an upside-down U and leaves it open at the bottom. The arc's radius of 0.24
    /// around x = 0.5 puts its ends at 0.26 and 0.74, in line with the legs; a different radius
    /// would put a kink in them.
    /// </summary>
    private static void MagnetPath(IShapePainter p)
    {
        p.BeginPath();
        p.Point(0.26f, 0.7f);
        p.Point(0.26f, 0.46f);
        p.Arc(V(0.5f, 0.46f), V(0.24f), 180f, 180f);
        p.Point(0.74f, 0.7f);
    }

    private static void Magnet(IShapePainter p)
    {
        Shadow(p, 0.93f, 0.32f);
        MagnetPath(p);
        // The stroke widths of 0.27 and 0.2 leave a dark edge of 0.035 on each side, the same
        // margin by which the steel tips below are grown.
        p.Stroke(RedDark, 0.27f, closed: false);
        MagnetPath(p);
        p.Stroke(Red, 0.2f, closed: false);
        foreach (float x in new[] { 0.26f, 0.74f })
        {
            // Each tip is as wide as the dark stroke and starts at 0.66, above the end of the legs
            // at 0.7, so it hides the open ends of the path.
            var tip = R(x - 0.135f, 0.66f, x + 0.135f, 0.9f);
            p.RoundedRect(Grow(tip, 0.035f), 0.05f, SteelDark);
            p.RoundedRect(tip, 0.03f, RuntimeColor.FromHex("#EEF2F6"));
        }

        p.BeginPath();
        p.Arc(V(0.5f, 0.46f), V(0.27f), 200f, 60f);
        p.Stroke(Shine.WithAlpha(0.7f), 0.05f, closed: false);
    }

    private static void Box(IShapePainter p)
    {
        Shadow(p, 0.93f, 0.38f);
        var outline = RuntimeColor.FromHex("#7A4A24");
        p.BeginPath();
        p.Point(0.2f, 0.2f);
        p.Point(0.8f, 0.2f);
        p.Point(0.9f, 0.38f);
        p.Point(0.9f, 0.88f);
        p.Point(0.1f, 0.88f);
        p.Point(0.1f, 0.38f);
        // The silhouette covers the top and the front together, grown by 0.035, so a single rim
        // runs round the whole box and the fold between the two faces is drawn separately as a
        // thin line.
        p.Fill(outline, 1f, null, 0.035f);
        p.Polygon([V(0.2f, 0.2f), V(0.8f, 0.2f), V(0.9f, 0.38f), V(0.1f, 0.38f)], RuntimeColor.FromHex("#E7B173"));
        p.RoundedRect(R(0.1f, 0.38f, 0.9f, 0.88f), 0.02f, RuntimeColor.FromHex("#C8884A"));
        // The tape narrows from 0.14 at the front edge to 0.12 at the back, following the
        // perspective of the top. The strip on the front has the same 0.43 to 0.57 span, so the
        // two pieces join at the fold.
        p.Polygon([V(0.44f, 0.2f), V(0.56f, 0.2f), V(0.57f, 0.38f), V(0.43f, 0.38f)], RuntimeColor.FromHex("#F6DDB0"));
        p.RoundedRect(R(0.43f, 0.38f, 0.57f, 0.62f), 0.01f, RuntimeColor.FromHex("#F6DDB0"));
        p.Line(V(0.1f, 0.38f), V(0.9f, 0.38f), 0.025f, outline.WithAlpha(0.8f));
        p.RoundedRect(R(0.16f, 0.72f, 0.36f, 0.8f), 0.02f, outline.WithAlpha(0.35f));
    }

    private static void Range(IShapePainter p)
    {
        var c = V(0.5f);
        var rim = Navy;
        p.Circle(c, 0.3f, new RuntimeColor(61, 123, 217, 70));
        p.Ring(c, 0.3f, 0.11f, rim);
        p.Ring(c, 0.3f, 0.065f, Blue);
        p.Circle(c, 0.1f, rim);
        p.Circle(c, 0.07f, RuntimeColor.FromHex("#7FB2FF"));
        for (int i = 0; i < 4; i++)
        {
            // The quarter-pi offset points the arrowheads at the corners, where there is more
            // room. For i = 0 the tip is at about (0.84, 0.84); on an axis it would be at 0.98,
            // and the outline growth of 0.03 would carry it out of the unit square.
            float a = (i * MathF.PI / 2f) + (MathF.PI / 4f);
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            var side = V(-dir.Y, dir.X);
            var tip = c + (dir * 0.48f);
            var b1 = tip - (dir * 0.13f) + (side * 0.09f);
            var b2 = tip - (dir * 0.13f) - (side * 0.09f);
            p.BeginPath();
            p.Point(tip);
            p.Point(b1);
            p.Point(b2);
            p.Fill(rim, 1f, null, 0.03f);
            p.Triangle(tip, b1, b2, RuntimeColor.FromHex("#FFD23F"));
        }
    }

    /// <summary>
    /// Sets the path of a gear with eight teeth and leaves painting to the caller. Each tooth has
    /// four points, going root, tip, tip, root.
    /// </summary>
    private static void GearPath(IShapePainter p, Vector2 c, float outer, float root)
    {
        const int teeth = 8;
        p.BeginPath();
        for (int i = 0; i < teeth; i++)
        {
            float a = i * MathF.Tau / teeth;
            float w = MathF.Tau / teeth;
            // The offsets are shares of the 45 degree pitch: the tooth is 27 degrees wide at the
            // root and about 15 at the top, so it tapers. The remaining 18 degrees to the next
            // tooth become a straight edge.
            p.Point(c + (V(MathF.Cos(a - (w * 0.3f)), MathF.Sin(a - (w * 0.3f))) * root));
            p.Point(c + (V(MathF.Cos(a - (w * 0.17f)), MathF.Sin(a - (w * 0.17f))) * outer));
            p.Point(c + (V(MathF.Cos(a + (w * 0.17f)), MathF.Sin(a + (w * 0.17f))) * outer));
            p.Point(c + (V(MathF.Cos(a + (w * 0.3f)), MathF.Sin(a + (w * 0.3f))) * root));
        }
    }

    private static void Gear(IShapePainter p)
    {
        var c = V(0.5f);
        GearPath(p, c, 0.47f, 0.35f);
        // The outer radius of 0.47 and the growth of 0.03 together use up the half width of the
        // unit square, so a larger gear needs a thinner rim.
        p.Fill(RuntimeColor.FromHex("#4E5866"), 1f, c, 0.03f);
        GearPath(p, c, 0.47f, 0.35f);
        p.Fill(RuntimeColor.FromHex("#A9B3BF"), 1f, c);
        p.Circle(c, 0.27f, RuntimeColor.FromHex("#C4CCD5"));
        p.Circle(c, 0.14f, RuntimeColor.FromHex("#4E5866"));
        p.Circle(c + V(0f, 0.01f), 0.1f, RuntimeColor.FromHex("#2E3540"));
        p.BeginPath();
        // A curved band like the one on the coin: out along radius 0.25 from 200 to 270 degrees
        // and back along 0.19.
        p.Arc(c, V(0.25f), 200f, 70f);
        p.Arc(c, V(0.19f), 270f, -70f);
        p.Fill(Shine.WithAlpha(0.6f));
    }

    private static void CheckPath(IShapePainter p)
    {
        p.BeginPath();
        p.Point(0.18f, 0.52f);
        p.Point(0.41f, 0.75f);
        p.Point(0.84f, 0.27f);
    }

    private static void Check(IShapePainter p)
    {
        CheckPath(p);
        p.Stroke(GreenDark, 0.24f, closed: false);
        // The discs round off the two ends of the stroke, so their radius is half its width: 0.12
        // for 0.24 and 0.075 for 0.15. Their centres repeat the first and last points of CheckPath
        // and must move with them.
        p.Circle(V(0.18f, 0.52f), 0.12f, GreenDark);
        p.Circle(V(0.84f, 0.27f), 0.12f, GreenDark);
        CheckPath(p);
        p.Stroke(Green, 0.15f, closed: false);
        p.Circle(V(0.18f, 0.52f), 0.075f, Green);
        p.Circle(V(0.84f, 0.27f), 0.075f, Green);
    }

    private static void RedDot(IShapePainter p)
    {
        var c = V(0.5f);
        p.Circle(c, 0.46f, White);
        // The red disc is 0.09 smaller in radius than the white one, which leaves a border that
        // sets the dot apart from whatever icon or button it marks.
        p.Circle(c, 0.37f, RuntimeColor.FromHex("#FF3B30"));
        p.Ellipse(c + V(-0.12f, -0.14f), V(0.1f, 0.07f), Shine.WithAlpha(0.6f));
    }

    private static void Video(IShapePainter p)
    {
        Shadow(p, 0.9f, 0.4f);
        var body = R(0.08f, 0.2f, 0.92f, 0.8f);
        var purple = RuntimeColor.FromHex("#8E5BE8");
        p.RoundedRect(Grow(body, 0.035f), 0.15f, purple.Scaled(0.6f));
        p.RoundedRect(body, 0.12f, purple);
        p.RoundedRect(R(0.12f, 0.23f, 0.88f, 0.45f), 0.09f, Shine.WithAlpha(0.25f));
        p.BeginPath();
        // The triangle is placed by its centroid: (0.41 + 0.68 + 0.41) / 3 is 0.5. Centring its
        // bounding box instead would make it look shifted to the left.
        p.Point(0.41f, 0.34f);
        p.Point(0.68f, 0.5f);
        p.Point(0.41f, 0.66f);
        p.Fill(White);
    }

    private static void Ticket(IShapePainter p)
    {
        Shadow(p, 0.88f, 0.4f);
        var orange = RuntimeColor.FromHex("#F08A24");
        var body = R(0.05f, 0.24f, 0.95f, 0.76f);
        p.RoundedRect(Grow(body, 0.035f), 0.1f, orange.Scaled(0.65f));
        p.RoundedRect(body, 0.08f, orange);
        // Nothing is cut out of the ticket: the discs take the colour of the rim and so read as
        // notches in its short sides. Both must follow the rim if its colour changes.
        p.Circle(V(0.05f, 0.5f), 0.08f, orange.Scaled(0.65f));
        p.Circle(V(0.95f, 0.5f), 0.08f, orange.Scaled(0.65f));
        for (int i = 0; i < 5; i++)
        {
            // Five dots from 0.31 to 0.69 are centred on the ticket's middle at 0.5 and mark the
            // tear line.
            p.Circle(V(0.68f, 0.31f + (i * 0.095f)), 0.022f, RuntimeColor.FromHex("#FFD9A8"));
        }

        var c = V(0.37f, 0.52f);
        StarPath(p, c, 0.17f, 0.075f);
        p.Fill(White, 1f, c);
        p.RoundedRect(R(0.09f, 0.27f, 0.6f, 0.34f), 0.03f, Shine.WithAlpha(0.4f));
    }

    private static void Gift(IShapePainter p)
    {
        Shadow(p, 0.94f, 0.36f);
        var pink = RuntimeColor.FromHex("#E85C9C");
        var pinkDark = RuntimeColor.FromHex("#A8336B");
        var ribbon = RuntimeColor.FromHex("#FFD23F");
        foreach (float x in new[] { 0.36f, 0.64f })
        {
            // The two loops of the bow mirror each other, the left turned by -25 degrees and the
            // right by 25. They are painted before the box, so the lid covers their lower ends.
            p.TurnedRoundedRect(V(x, 0.23f), V(0.3f, 0.16f), 0.08f, x < 0.5f ? -25f : 25f, RuntimeColor.FromHex("#B8860B"));
            p.TurnedRoundedRect(V(x, 0.23f), V(0.24f, 0.1f), 0.05f, x < 0.5f ? -25f : 25f, ribbon);
        }

        p.RoundedRect(Grow(R(0.15f, 0.42f, 0.85f, 0.9f), 0.035f), 0.06f, pinkDark);
        p.RoundedRect(R(0.15f, 0.42f, 0.85f, 0.9f), 0.04f, pink);
        // The lid follows the box because it overlaps it from 0.42 to 0.46, and its dark rim then
        // draws the shadow line beneath it.
        p.RoundedRect(Grow(R(0.08f, 0.3f, 0.92f, 0.46f), 0.035f), 0.06f, pinkDark);
        p.RoundedRect(R(0.08f, 0.3f, 0.92f, 0.46f), 0.04f, RuntimeColor.FromHex("#F47DB3"));
        // One strip runs over lid and box from 0.3 to 0.9, so it must come after both.
        p.RoundedRect(R(0.43f, 0.3f, 0.57f, 0.9f), 0.01f, ribbon);
        p.Circle(V(0.5f, 0.28f), 0.06f, RuntimeColor.FromHex("#E0A800"));
        p.RoundedRect(R(0.11f, 0.32f, 0.42f, 0.37f), 0.02f, Shine.WithAlpha(0.5f));
    }

    private static void Clock(IShapePainter p)
    {
        var c = V(0.5f);
        p.Circle(c, 0.46f, Navy);
        p.Circle(c, 0.38f, White);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var dir = V(MathF.Cos(a), MathF.Sin(a));
            // Index 0 lies at three o'clock and each step is 30 degrees, so multiples of three are
            // the quarter hours. Their marks start at 0.27 instead of 0.31 and are therefore
            // longer; all end at 0.34, inside the white face of radius 0.38.
            float inner = i % 3 == 0 ? 0.27f : 0.31f;
            p.Line(c + (dir * inner), c + (dir * 0.34f), 0.03f, Navy.WithAlpha(0.7f));
        }

        p.Line(c, c + V(0f, -0.24f), 0.06f, Navy);
        p.Line(c, c + V(0.17f, 0.08f), 0.06f, Navy);
        // The hub is painted last to cover the point where the hands meet.
        p.Circle(c, 0.05f, Red);
    }

    /// <summary>
    /// Sets the path of a lemniscate, a figure eight lying on its side, from 96 points. The last
    /// point stops one step short of the first, so the stroke must be closed to join them.
    /// </summary>
    private static void InfinityPath(IShapePainter p)
    {
        p.BeginPath();
        const int steps = 96;
        for (int i = 0; i < steps; i++)
        {
            float t = i * MathF.Tau / steps;
            float s = MathF.Sin(t);
            float d = 1f + (s * s);
            // At t = 0 the point is (0.9, 0.5), at a quarter turn the cosine is zero and the curve
            // passes through the centre, and at half a turn it reaches (0.1, 0.5). The factor 0.5
            // for Y against 0.4 for X makes the loops a quarter taller than in the plain curve,
            // which keeps their holes open under the thick strokes.
            p.Point(0.5f + (0.4f * MathF.Cos(t) / d), 0.5f + (0.5f * s * MathF.Cos(t) / d));
        }
    }

    private static void InfinitySign(IShapePainter p)
    {
        InfinityPath(p);
        p.Stroke(Navy, 0.2f, closed: true);
        InfinityPath(p);
        p.Stroke(Gold, 0.12f, closed: true);
    }

    private static void Cart(IShapePainter p)
    {
        Shadow(p, 0.93f, 0.38f);
        var outline = Navy;
        p.BeginPath();
        // Handle and frame are one open line. The basket is painted over it afterwards and hides
        // the slanted part behind it.
        p.Point(0.04f, 0.16f);
        p.Point(0.17f, 0.16f);
        p.Point(0.31f, 0.7f);
        p.Point(0.82f, 0.7f);
        p.Stroke(outline, 0.07f, closed: false);
        p.BeginPath();
        p.Point(0.2f, 0.26f);
        p.Point(0.92f, 0.26f);
        p.Point(0.82f, 0.6f);
        p.Point(0.28f, 0.6f);
        p.Fill(outline, 1f, null, 0.035f);
        // The same four corners as the grown outline just before; a corner moved in one list must
        // be moved in the other.
        p.Polygon([V(0.2f, 0.26f), V(0.92f, 0.26f), V(0.82f, 0.6f), V(0.28f, 0.6f)], RuntimeColor.FromHex("#F2B632"));
        p.Line(V(0.42f, 0.3f), V(0.45f, 0.56f), 0.03f, outline.WithAlpha(0.6f));
        p.Line(V(0.62f, 0.3f), V(0.62f, 0.56f), 0.03f, outline.WithAlpha(0.6f));
        p.Line(V(0.24f, 0.32f), V(0.88f, 0.32f), 0.04f, Shine.WithAlpha(0.5f));
        // Both dark tyres come before the steel hubs, and the wheels hang below the frame line at
        // 0.7, reaching down to 0.9.
        p.Circle(V(0.36f, 0.82f), 0.08f, outline);
        p.Circle(V(0.76f, 0.82f), 0.08f, outline);
        p.Circle(V(0.36f, 0.82f), 0.03f, Steel);
        p.Circle(V(0.76f, 0.82f), 0.03f, Steel);
    }
}
