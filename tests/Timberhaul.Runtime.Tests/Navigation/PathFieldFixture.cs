using System.Numerics;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Runtime.Tests.Navigation;

/// <summary>
/// Ground 30 × 30 (0 … 30 on x and z) split by a wall (x 10 … 12) that leaves a gap only at the top
/// (z above 24), and a small island of its own (x 40 … 50, z 0 … 10) that cannot be walked to.
/// </summary>
internal static class PathFieldFixture
{
    public static readonly NavShape[] Shapes =
    {
        NavShape.Rect(Vector2.Zero, new Vector2(30f, 30f), NavArea.Walkable),
        NavShape.Rect(new Vector2(10f, -1f), new Vector2(12f, 24f), NavArea.Blocked),
        NavShape.Rect(new Vector2(40f, 0f), new Vector2(50f, 10f), NavArea.Walkable),
    };

    public static WalkableGrid Bake() => WalkableGridBaker.Bake(Shapes, 0.25f, 2f);
}
