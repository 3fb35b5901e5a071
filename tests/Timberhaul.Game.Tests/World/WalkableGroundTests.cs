/*
 * Checks where the truck and other walkers can go on the map, in two ways. Some tests run the game
 * and push the stick frame by frame, directly or through DriveTo, and watch where the truck ends
 * up. Others question the walkable grid itself, either baked here from the coast and ship shapes
 * or taken from a loaded level. Ship measurements are in the ship's own space and must be moved
 * into the world before use, and Flat drops the height for comparisons with the coast.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The truck stays on the walkable surface of the map: the island's land inside its coastline and the base
/// ship's deck with its gangway, with the ship's buildings and fittings cut out. Driven by the stick as a
/// player would, it stops at the shore and slides along what it runs into; every pad can still be reached.
/// </summary>
public sealed class WalkableGroundTests
{
    /// <summary>
    /// The clearance asked of the grid: a point counts only if a disc of this radius fits around
    /// it.
    /// </summary>
    private const float TruckRadius = 1.1f;

    // Stick legs as (x, y, seconds); every run starts on the deck facing the gangway.
    public static TheoryData<string, float[][]> Drives => new()
    {
        { "north", new[] { new[] { 0f, 1f, 60f } } },
        { "east", new[] { new[] { 0f, 1f, 4f }, new[] { 1f, 0f, 60f } } },
        { "west", new[] { new[] { 0f, 1f, 4f }, new[] { -1f, 0f, 60f } } },
        { "north-east", new[] { new[] { 0f, 1f, 4f }, new[] { 0.7f, 0.7f, 60f } } },
    };

    public static TheoryData<int> Levels()
    {
        var levels = new TheoryData<int>();
        // One case per island description, so an added island is tested without a change here.
        for (int i = 0; i < IslandDescriptions.LoadAll().Count; i++)
        {
            levels.Add(i);
        }

        return levels;
    }

    [Theory]
    [MemberData(nameof(Drives))]
    public void Driven_for_a_minute_the_truck_stays_on_the_island_and_ends_at_its_shore(string heading, float[][] legs)
    {
        using var world = new PlayerControllerWorld();
        var coast = IslandShape.Create(IslandDescriptions.LoadAll()[0].Island).Coast;
        var truck = world.Player;
        // The coast is checked only after landing, because the truck starts on the ship, outside
        // the coastline. Once set the flag stays set, so driving back off the land fails too.
        bool landed = false;
        foreach (var leg in legs)
        {
            world.Stick = new Vector2(leg[0], leg[1]);
            int frames = (int)(leg[2] / PlayerControllerWorld.Dt);
            for (int i = 0; i < frames; i++)
            {
                world.Frames(1);
                var p = Flat(truck.Transform.Position);
                // Flat puts the world z in Y, so this asks whether the truck has come more than 1
                // forward of z = 0.
                landed |= p.Y > 1f;
                if (landed)
                {
                    Assert.True(CoastGeometry.Inside(coast, p), $"{heading}: the truck left the island at {p}");
                }
            }
        }

        var end = Flat(truck.Transform.Position);
        Assert.True(landed, $"{heading}: the truck never got off the ship ({end})");
        Assert.False(truck.isPlayerOnShip, $"{heading}: the boarding line took the truck for aboard at {end}");
        Assert.True(CoastGeometry.DistanceToEdge(coast, end) < 3.5f, $"{heading}: stopped {CoastGeometry.DistanceToEdge(coast, end):0.0} inland at {end}, short of the shore");
    }

    [Fact]
    public void Against_the_building_fronts_the_truck_slides_along_them_without_entering()
    {
        // The skin shop and the factory are still locked on a new game, so their pads open no parking visit.
        using var world = new PlayerControllerWorld();
        var ship = world.Game.Level.baseShip!.Transform;
        var truck = world.Player;
        // Starts 2.5 to the side of the skin shop's slot, on the deck and short of the fronts, so
        // the truck has to run into them.
        truck.Transform.Position = ship.TransformPoint(new Vector3(BaseShipModel.SlotX(BuildingType.Skin) - 2.5f, BaseShipModel.DeckHeight, 0.2f));
        // BuildingZ is the middle of the buildings, so half the depth, widened by 0.2, is taken
        // off to get the face towards the truck.
        float front = BaseShipModel.BuildingZ - ((BaseShipModel.BuildingDepth + 0.2f) / 2f);
        float startX = ship.InverseTransformPoint(truck.Transform.Position).X;

        // A stick of length 1 (0.36 + 0.64), so full speed, with 0.6 of it along the fronts and
        // 0.8 into them.
        world.Stick = new Vector2(0.6f, 0.8f);
        float deepest = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            world.Frames(1);
            // Guards the measurement: if a pad took over the truck, the stick would no longer be
            // what moves it.
            Assert.Equal(PlayerController.State.Move, truck.state);

            // The cab's front, 2.7 ahead of the truck's origin.
            var cab = ship.InverseTransformPoint(truck.Transform.Position + (truck.Transform.Forward * 2.7f));
            // Keeps the worst frame, not the last, so a brief dip into a building is caught.
            // Positive means past the front.
            deepest = MathF.Max(deepest, cab.Z - front);
        }

        var local = ship.InverseTransformPoint(truck.Transform.Position);
        Assert.True(deepest < 0.1f, $"the truck's front went {deepest:0.00} into the buildings");
        // The cab is 2.7 ahead of the origin, so 3.2 leaves 0.5 to spare. Without this check a
        // truck that never arrived would pass the one above.
        Assert.True(local.Z > front - 3.2f, $"the truck never reached the fronts (z {local.Z:0.0})");

        // Two seconds at 0.6 of the speed sideways: most of that is kept, it does not stop dead.
        float slid = local.X - startX;
        // The full sideways run would be 0.6 * speed * 2 s = 1.2 * speed; 70% of it, 0.84 * speed,
        // must remain.
        Assert.True(slid > 0.6f * world.TruckSpeed * 2f * 0.7f, $"slid only {slid:0.0} along the fronts");
    }

    [Theory]
    [InlineData(BuildingType.Sell)]
    [InlineData(BuildingType.Upgrade)]
    [InlineData(BuildingType.Factory)]
    [InlineData(BuildingType.Map)]
    [InlineData(BuildingType.Skin)]
    [InlineData(BuildingType.Worker)]
    public void Every_building_pad_is_reached_by_the_stick_along_the_deck_lane(BuildingType type)
    {
        using var world = new PlayerControllerWorld();
        var ship = world.Game.Level.baseShip!;
        var building = ship.GetBuilding(type)!;
        var pad = building.trigger!.Position;
        var lane = ship.Transform.TransformPoint(new Vector3(BaseShipModel.SlotX(type), BaseShipModel.DeckHeight, -2.5f));

        // Goes to the lane first, so the pad is approached straight on and not across the
        // neighbouring pads. The callback never holds, so true means the truck really arrived.
        Assert.True(DriveTo(world, lane, 0.4f, 10f, () => false), $"the truck never reached the lane under the {type} pad");
        bool entered = false;
        // The result is ignored, since stopping near the pad proves nothing. The callback runs
        // each frame and remembers whether the building ever reacted.
        DriveTo(world, pad, 0.2f, 4f, () => entered |= building.IsPanelOpened || building.IsInteracting);

        Assert.True(entered, $"the {type} building never saw the truck come, it stopped at {world.Player.Transform.Position} (pad {pad})");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void On_every_island_the_gangway_meets_the_land_and_the_deck_lane_reaches_every_pad(int level)
    {
        var (island, _) = IslandDescriptions.LoadAll()[level];
        var shapes = new List<NavShape> { NavShape.Polygon(IslandShape.Create(island).Coast, NavArea.Walkable) };
        var ship = MainSceneBuilder.BaseShipPosition;
        foreach (var shape in BaseShipWalkArea.Shapes())
        {
            // The ship's shapes are laid out around its own origin, so they are shifted to where
            // the ship stands before being baked together with the coast.
            shapes.Add(Moved(shape, new Vector2(ship.X, ship.Z)));
        }

        var grid = WalkableGridBaker.Bake(shapes, 0.25f, 2f);
        Vector3 Ship(float x, float z) => ship + new Vector3(x, 0f, z);
        var start = MainSceneBuilder.TruckStartPosition;
        var laneMiddle = Ship(0f, -2.5f);

        Assert.True(grid.IsWalkable(start, TruckRadius), "the truck's start is not on the deck");
        // Each IsClear tests one straight run for the truck's width, so the way is split at the
        // middle of the lane: start to lane, then lane to a point on land at z = 6.
        Assert.True(grid.IsClear(start, laneMiddle, TruckRadius) && grid.IsClear(laneMiddle, new Vector3(0f, 0f, 6f), TruckRadius), $"island {level}: no way from the deck over the gangway onto the land");
        foreach (var type in new[] { BuildingType.Sell, BuildingType.Upgrade, BuildingType.Factory, BuildingType.Map, BuildingType.Skin, BuildingType.Worker })
        {
            var under = Ship(BaseShipModel.SlotX(type), -2.5f);
            var pad = Ship(BaseShipModel.SlotX(type), BaseShipModel.PadZ);
            Assert.True(grid.IsClear(laneMiddle, under, TruckRadius) && grid.IsClear(under, pad, TruckRadius), $"island {level}: the {type} pad cannot be reached");
        }

        // The buildings themselves are solid.
        Assert.False(grid.IsWalkable(Ship(BaseShipModel.SlotX(BuildingType.Upgrade), BaseShipModel.BuildingZ)));
    }

    [Fact]
    public void On_every_island_each_tree_grows_within_the_saws_reach_of_ground_the_truck_fits_on()
    {
        // The saw's middle is 3.5 ahead of the truck: a truck-wide disc must fit a little nearer than that.
        const float sawReach = 3.3f;
        using var game = new GameHarness();
        game.Start();
        game.Step(3.5f);
        int islands = IslandDescriptions.LoadAll().Count;
        for (int level = 0; level < islands; level++)
        {
            // The game has already started on the first island, so only later ones need loading.
            if (level > 0)
            {
                // Progress is raised before the load, so that the island asked for counts as
                // unlocked.
                PlayerPrefsManager.MaxUnlockedLevel = level;
                PlayerPrefsManager.MaxReachedLevel = level;
                // Keeps hold of the old level, which StepUntilReloaded needs to tell when a new
                // one has replaced it. For the same reason game.Level is read afresh below.
                var leaving = game.Level;
                leaving.LoadCertainLevel(level);
                Assert.True(game.StepUntilReloaded(leaving), $"island {level} never loaded");
            }

            var grid = game.Level.mapManager!.navSurface!.Grid!;
            var trees = game.Level.treeManager!;
            // Without this an island with no trees would pass, as the loop would have nothing to
            // check.
            Assert.NotEmpty(trees.treeDataList);
            foreach (var slot in trees.treeDataList)
            {
                // Slot positions are relative to the tree field, while the grid works in world
                // space.
                var at = trees.Transform.TransformPoint(slot.Position);
                Assert.True(grid.TryClosestPoint(at, TruckRadius, sawReach, out _), $"island {level}: the tree at {at} is out of the saw's reach");
            }
        }
    }

    [Fact]
    public void A_walker_on_the_map_surface_goes_from_the_deck_over_the_gangway_onto_the_land()
    {
        using var world = new PlayerControllerWorld();
        var ship = world.Game.Level.baseShip!.Transform;
        var walker = new Runtime.Objects.GameObject("Walker").AddComponent<PathAgent>();
        world.Frames(1);
        Assert.True(walker.Warp(ship.TransformPoint(new Vector3(-20f, BaseShipModel.DeckHeight, -3f))));

        var inland = new Vector3(0f, BaseShipModel.DeckHeight, 30f);
        Assert.True(walker.SetDestination(inland));
        Assert.Equal(PathStatus.Complete, walker.Status);
        // At most 2400 frames, so a walker that gets stuck fails the distance check below instead
        // of hanging the test.
        for (int i = 0; i < 60 * 40 && walker.HasPath; i++)
        {
            world.Frames(1);
        }

        Assert.True(Vector3.Distance(walker.Transform.Position, inland) < 0.5f, $"the walker ended at {walker.Transform.Position}");
        Assert.All(walker.Corners, c => Assert.True(world.Game.Level.mapManager!.navSurface!.Grid!.IsWalkable(c, walker.radius)));
    }

    // Steers the stick towards a point (the stick turns with the camera's heading) until it is within reach or `done` holds.
    private static bool DriveTo(PlayerControllerWorld world, Vector3 target, float reach, float seconds, Func<bool> done)
    {
        var truck = world.Player;
        int frames = (int)(seconds / PlayerControllerWorld.Dt);
        for (int i = 0; i < frames; i++)
        {
            var offset = Flat(target) - Flat(truck.Transform.Position);
            // done comes first so that it is called on every frame, including the one on which the
            // target is reached; callers use it to record what they see.
            if (done() || offset.Length() <= reach)
            {
                world.Stick = Vector2.Zero;
                world.Frames(1);
                return true;
            }

            var forward = truck.moveReference?.Forward ?? Vector3.UnitZ;
            // Turning the offset by minus the camera's yaw gives the stick direction. With the
            // camera facing +X (yaw 90°), a target 5 away along +X becomes (0, 5), which is
            // straight ahead.
            float yaw = MathF.Atan2(forward.X, forward.Z);
            var stick = Vector3.Transform(new Vector3(offset.X, 0f, offset.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
            var axes = new Vector2(stick.X, stick.Z);
            // Full stick from 2 units out, half at 1, and no less than 0.3 so the truck does not
            // crawl. The division is sound because the offset is longer than reach here.
            world.Stick = axes / axes.Length() * Math.Clamp(offset.Length() / 2f, 0.3f, 1f);
            world.Frames(1);
        }

        world.Stick = Vector2.Zero;
        // Out of time: the drive still counts if done holds now.
        return done();
    }

    /// <summary>
    /// Rebuilds the shape by its kind, since a circle is defined by centre and radius and a polygon
    /// by corners. The area is kept, so cut-outs stay cut-outs.
    /// </summary>
    private static NavShape Moved(NavShape shape, Vector2 by) => shape.IsCircle
        ? NavShape.Circle(shape.Center + by, shape.Radius, shape.Area)
        : NavShape.Polygon(shape.Corners.Select(c => c + by), shape.Area);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
