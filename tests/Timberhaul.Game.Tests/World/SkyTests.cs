/*
 * Checks where the sky places its floating islands, which cloud layers are active at a given truck
 * position, and which of two cloud groups the quality setting turns on. The grid test calls static
 * functions alone, while the others start a whole game through Begin and read the sky controller
 * from it. The quality choice is held statically, so it is reset before and after each test.
 */
using System.Numerics;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Services.Graphics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;

namespace Timberhaul.Game.Tests.World;

/// <summary>The sky: the floating islands' grid, the cloud layers shown within their ranges of the truck, and the cloud set the quality picks.</summary>
public sealed class SkyTests : IDisposable
{
    private GameHarness? _game;

    public SkyTests() => GraphicsHelper.ResetRunChoice();

    public void Dispose()
    {
        _game?.Dispose();
        GraphicsHelper.ResetRunChoice();
    }

    [Fact]
    public void The_islands_of_a_two_by_four_layer_stand_centre_first_then_right_and_left()
    {
        var area = new Vector2(40f, 40f);
        float[] xs = Enumerable.Range(0, 2).Select(c => SkyController.GridPosition(area, (2, 4), c, 0).X).ToArray();
        float[] zs = Enumerable.Range(0, 4).Select(r => SkyController.GridPosition(area, (2, 4), 0, r).Y).ToArray();
        Assert.Equal(new[] { -10f, 10f }, xs);
        Assert.Equal(new[] { -5f, 5f, -15f, 15f }, zs);
        Assert.Equal(new[] { 0, 1, -1, 2, -2 }, Enumerable.Range(0, 5).Select(SkyController.GridOffset).ToArray());
    }

    [Fact]
    public void Cloud_layers_show_while_strictly_inside_their_range_and_follow_the_truck_every_few_metres()
    {
        var sky = Begin(low: false);
        var truck = _game!.Level.player!.Transform;
        float z0 = truck.Position.Z;
        AssertShown(sky, z0);

        truck.Position += new Vector3(0f, 0f, 2f);
        _game.Step(0.1f);
        // A move of 2 units is too short to bring the layers along, so their states still match
        // the old position z0. The further 60 units do trigger an update.
        AssertShown(sky, z0);

        truck.Position += new Vector3(0f, 0f, 60f);
        _game.Step(0.1f);
        AssertShown(sky, truck.Position.Z);
        Assert.Equal(sky.layerNum * sky.airLandNumXZ.X * sky.airLandNumXZ.Z, sky.AirLands.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_quality_shows_the_detailed_or_the_simple_clouds(bool low)
    {
        var sky = Begin(low);
        Assert.Equal(!low, sky.cloudGroup1!.GameObject.ActiveSelf);
        Assert.Equal(low, sky.cloudGroup2!.GameObject.ActiveSelf);
        // Switching at run time must swap the groups at once, with no frame stepped in between.
        GraphicsHelper.Instance.SetCloudQualityHigh();
        Assert.True(sky.cloudGroup1.GameObject.ActiveSelf);
        Assert.False(sky.cloudGroup2.GameObject.ActiveSelf);
    }

    private static void AssertShown(SkyController sky, float playerZ)
    {
        foreach (var (layers, range) in new[] { (sky.CloudLayers1, sky.showCloudRange1), (sky.CloudLayers2, sky.showCloudRange2) })
        {
            Assert.Equal(sky.initCloudLayerNum, layers.Count);
            foreach (var layer in layers)
            {
                // The distance is signed: positive means the layer is ahead of the truck along z.
                // A layer exactly on either limit counts as hidden.
                float d = layer.Transform.Position.Z - playerZ;
                Assert.Equal(d > range.X && d < range.Y, layer.ActiveSelf);
            }
        }
    }

    private SkyController Begin(bool low)
    {
        // The quality must be set after the scene is built but before Start, because the sky's
        // choice of clouds is checked without setting it again.
        _game = new GameHarness().AfterBuild(scene =>
        {
            GameHarness.FindIn<DebugManager>(scene)!.notLoadTrees = true;
            GameHarness.FindIn<GraphicsHelper>(scene)!.runQuality = low ? "low" : "high";
        });
        _game.Start();
        _game.Step(0.2f);
        return _game.Engine.Find("Sky")!.GetComponent<SkyController>()!;
    }
}
