/*
 * Builds the island, truck and ship meshes in code and checks their proportions instead of exact
 * vertices, so shapes may change as long as they still fit the game. Islands come from the loaded
 * descriptions, plus one made deliberately broken; log capture shows whether a description was
 * complained about.
 */
using System.Numerics;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Scenes;

public sealed class ModelTests
{
    [Fact]
    public void Every_island_builds_a_mesh_that_fits_its_size_with_the_landing_at_z_0()
    {
        using var cap = Log.Capture();
        var islands = IslandDescriptions.LoadAll();
        Assert.Empty(cap.Errors);

        foreach (var (island, _) in islands)
        {
            var mesh = IslandModel.Build(island);
            Assert.True(mesh.TriangleCount > 500, island.name);
            Assert.All(mesh.Normals, n => Assert.True(float.IsFinite(n.X) && MathF.Abs(n.Length() - 1f) < 1e-3f));

            // The grass top faces up; the island spans about its size and starts at the landing.
            float width = mesh.BoundsMax.X - mesh.BoundsMin.X;
            // For a size of 20 and a shore of 2 the width may be 16 to 34, which leaves room for
            // lobes and for shore on both sides.
            Assert.InRange(width, island.size.x * 0.8f, (island.size.x * 1.5f) + (2f * island.shoreWidth));
            Assert.InRange(TopLandingZ(mesh), -0.5f, 2.5f);
            // The last argument is a float and therefore a tolerance of 0.1, not a number of
            // decimal places.
            Assert.Equal(IslandModel.GrassHeight, mesh.BoundsMax.Y, 0.1f);
        }
    }

    [Fact]
    public void An_island_description_with_broken_values_still_builds()
    {
        // Combines a missing size, a NaN strength, a path point with one coordinate and an
        // unreadable colour. The build must survive them together, though only the colour's error
        // line is checked.
        var island = new IslandDescription
        {
            size = null!,
            outline = new IslandOutline { points = 3, lobeStrength = float.NaN },
            paths = { new IslandPath { points = { new[] { 0f }, new[] { 5f, 5f }, new[] { 0f, -1f } } } },
            colors = new IslandColors { grass = "green" },
        };

        using var cap = Log.Capture();
        var mesh = IslandModel.Build(island);

        Assert.True(mesh.TriangleCount > 0);
        Assert.True(cap.Contains(LogLevel.Error, "\"green\" is not a colour"));
    }

    [Fact]
    public void The_truck_faces_forward_with_a_flat_saw_in_front_and_the_ship_lies_along_x()
    {
        var saw = TruckModel.Saw;
        Assert.True(TruckModel.Body.BoundsMax.Z > 2f);
        Assert.True(TruckModel.SawHub.Z - (saw.BoundsMax.Z - saw.BoundsMin.Z) / 2f > 2.32f); // the blade clears the front bumper
        Assert.True(saw.BoundsMax.X - saw.BoundsMin.X > 2f);
        Assert.True(saw.BoundsMax.Y - saw.BoundsMin.Y < 0.4f);

        var ship = BaseShipModel.Mesh;
        Assert.True(ship.BoundsMax.X - ship.BoundsMin.X > 2f * (ship.BoundsMax.Z - ship.BoundsMin.Z));
        Assert.True(ship.Colors!.Distinct().Count() > 10);
    }

    // The smallest z of the upward-facing sand and grass near x = 0: where the land begins at the ship.
    private static float TopLandingZ(Mesh mesh)
    {
        float best = float.MaxValue;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            // A normal with Y above 0.5 leans less than 60 degrees from upright, which drops
            // cliffs and undersides. If no vertex passes, float.MaxValue is returned and the
            // caller's range check fails.
            if (mesh.Normals[i].Y > 0.5f && v.Y > 0.1f && MathF.Abs(v.X) < 4f)
            {
                best = MathF.Min(best, v.Z);
            }
        }

        return best;
    }
}
