using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// Gives shapes to the walkable surface: ground to walk on and solid objects to cut out of it, in this
/// object's local ground plane. Every enabled source in the world takes part when a <see cref="NavSurface"/> bakes.
/// </summary>
public sealed class NavSource : Component
{
    /// <summary>The shapes, in this object's local (x, z).</summary>
    public List<NavShape> shapes = new();

    /// <summary>Adds this source's shapes, turned into world (x, z), to <paramref name="into"/>.</summary>
    public void CollectWorld(List<NavShape> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var t = Transform;
        foreach (var shape in shapes)
        {
            if (shape.IsCircle)
            {
                var scale = t.LossyScale;
                float grow = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
                var c = t.TransformPoint(new Vector3(shape.Center.X, 0f, shape.Center.Y));
                into.Add(NavShape.Circle(new Vector2(c.X, c.Z), shape.Radius * grow, shape.Area));
                continue;
            }

            var corners = new Vector2[shape.Corners.Count];
            for (int i = 0; i < corners.Length; i++)
            {
                var p = t.TransformPoint(new Vector3(shape.Corners[i].X, 0f, shape.Corners[i].Y));
                corners[i] = new Vector2(p.X, p.Z);
            }

            into.Add(NavShape.Polygon(corners, shape.Area));
        }
    }

    protected override void OnEnable() => Engine.Registry<NavSource>().Add(this);

    protected override void OnDisable() => Engine.Registry<NavSource>().Remove(this);

    protected override void OnDestroy() => Engine.Registry<NavSource>().Remove(this);
}
