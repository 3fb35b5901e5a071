using System.Numerics;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Tests.Navigation;

[Collection("Engine")]
public sealed class NavSurfaceTests
{
    [Fact]
    public void A_bake_takes_the_enabled_sources_where_they_stand_turned_and_moved()
    {
        var engine = new Engine();
        var surface = new GameObject("Surface").AddComponent<NavSurface>();

        // A strip 10 long and 2 wide, turned a quarter about the vertical so it runs along z.
        var strip = new GameObject("Strip");
        strip.Transform.Position = new Vector3(100f, 0f, 50f);
        strip.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        strip.AddComponent<NavSource>().shapes.Add(NavShape.Rect(new Vector2(-5f, -1f), new Vector2(5f, 1f), NavArea.Walkable));

        // A block over the strip's end that is switched off takes no part.
        var off = new GameObject("Off");
        off.Transform.Position = new Vector3(100f, 0f, 54f);
        off.AddComponent<NavSource>().shapes.Add(NavShape.Circle(Vector2.Zero, 2f, NavArea.Blocked));
        off.SetActive(false);
        engine.Tick(1f / 60f);

        Assert.Null(NavSurface.FindActive(engine));
        var grid = surface.Bake();

        Assert.Same(surface, NavSurface.FindActive(engine));
        Assert.True(grid.IsWalkable(new Vector3(100f, 0f, 54f)));
        Assert.True(grid.IsWalkable(new Vector3(100f, 0f, 46f)));
        Assert.False(grid.IsWalkable(new Vector3(104f, 0f, 50f)));

        // Baked again with the block switched on, its ground is gone.
        off.SetActive(true);
        engine.Tick(1f / 60f);
        Assert.False(surface.Bake().IsWalkable(new Vector3(100f, 0f, 54f)));
    }
}
