using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// The 2D transforms of the widget tree. A widget's rectangle is laid out in its parent's space; its own
/// scale (<see cref="RectTransform.Scale"/> times the transform's local X/Y scale) and its turn about Z act
/// about its pivot on the widget and everything below it, as a pop or a spinning needle expects.
/// Matrices map row vectors (p' = p × M), local space to the space above.
/// </summary>
public static class UiGeometry
{
    /// <summary>The widget's 2D scale: its uniform scale times the object's local X and Y scale.</summary>
    public static Vector2 WidgetScale(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var local = rect.Transform.LocalScale;
        return new Vector2(rect.Scale * local.X, rect.Scale * local.Y);
    }

    /// <summary>
    /// The widget's turn about Z in degrees; positive turns counter-clockwise on screen (the usual sense
    /// with Y up), so a needle's angle reads as on a dial.
    /// </summary>
    public static float RotationZ(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var q = transform.LocalRotation;
        if (q.X == 0f && q.Y == 0f && q.Z == 0f)
        {
            return 0f;
        }

        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X) * MathUtil.Rad2Deg;
    }

    /// <summary>Maps the widget's own space (where <paramref name="localRect"/> lies) to its parent's space.</summary>
    public static Matrix3x2 LocalToParent(RectTransform rect, UiRect localRect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var scale = WidgetScale(rect);
        float angle = RotationZ(rect.Transform);
        if (scale == Vector2.One && angle == 0f)
        {
            return Matrix3x2.Identity;
        }

        var pivot = new Vector2(
            localRect.X + (localRect.Width * rect.Pivot.X),
            localRect.Y + (localRect.Height * rect.Pivot.Y));
        return About(pivot, scale, angle);
    }

    /// <summary>Scale then turn (degrees, counter-clockwise on screen) about a point.</summary>
    public static Matrix3x2 About(Vector2 point, Vector2 scale, float degrees)
    {
        var m = Matrix3x2.CreateTranslation(-point) * Matrix3x2.CreateScale(scale);
        if (degrees != 0f)
        {
            // Y points down on the canvas, so a counter-clockwise turn on screen is a negative angle here.
            m *= Matrix3x2.CreateRotation(-degrees * MathUtil.Deg2Rad);
        }

        return m * Matrix3x2.CreateTranslation(point);
    }

    /// <summary>The axis-aligned bounds of a rectangle after a transform.</summary>
    public static UiRect Bounds(UiRect rect, Matrix3x2 m)
    {
        if (m.IsIdentity)
        {
            return rect;
        }

        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.Right, rect.Y), m);
        var c = Vector2.Transform(new Vector2(rect.Right, rect.Bottom), m);
        var d = Vector2.Transform(new Vector2(rect.X, rect.Bottom), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new UiRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Uniform size of one local unit after the transform (the square root of the area factor).</summary>
    public static float UniformScale(Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
}
