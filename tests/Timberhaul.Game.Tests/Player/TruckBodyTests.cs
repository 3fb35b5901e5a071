/*
 * Checks the truck bodies in two ways: how RotateWheel moves wheels and belts on a body built by
 * hand, and whether the body templates have the anchors, materials and measurements that the load
 * and the saw rely on. Template checks work on copies instantiated through the engine and read
 * mesh bounds as the size of the bed.
 */
using System.Numerics;
using Timberhaul.Game.Player.Truck;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// xUnit runs classes of the same collection one after another, so this class never runs alongside
/// the others that carry this name.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class TruckBodyTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Wheels_turn_with_the_distance_driven_and_belts_scroll_with_it()
    {
        var root = new GameObject("Body");
        var body = root.AddComponent<TruckBody>();
        var wheel = new GameObject("Wheel").Transform;
        wheel.SetParent(root.Transform, false);
        body.wheelList.Add(wheel);
        var belt = new GameObject("Belt").AddComponent<MeshRenderer>();
        belt.Material = new Material("Belt", Color.White);
        body.beltRendererList.Add(belt);

        body.RotateWheel(0.25f);
        body.RotateWheel(0.5f);

        // 40 degrees per unit by default: 0.75 units driven turn the wheel by 30 degrees about x.
        Assert.Equal(30f, wheel.LocalEulerAngles.X, 3);
        Assert.Equal(0f, wheel.LocalEulerAngles.Y, 3);
        // Wheel angles add up over calls, but the belt speed comes from the latest call alone: 0.5
        // × 0.1 = 0.05, not 0.075. That is why a call with zero distance stops the belt.
        Assert.Equal(new Vector2(0f, 0.1f * 0.5f), belt.Material.SpeedUV);

        body.RotateWheel(0f);
        Assert.Equal(Vector2.Zero, belt.Material.SpeedUV);
    }

    [Fact]
    public void Every_body_template_has_its_anchors_wheels_and_own_belt_materials()
    {
        using var cap = Log.Capture();
        var bodies = TruckBodyTemplates.All.Select(p => _engine.Instantiate(p).GetComponent<TruckBody>()!).ToList();

        Assert.Equal(4, bodies.Count);
        Assert.All(bodies, body =>
        {
            Assert.NotNull(body.manPos);
            Assert.NotNull(body.chimneyPos);
            Assert.True(body.chimneySmokePos!.LocalPosition.Y > body.chimneyPos!.LocalPosition.Y);
            Assert.NotNull(body.packPos);
            Assert.True(body.wheelList.Count >= 4);
            Assert.All(body.wheelList, w => Assert.True(w.LocalPosition.Y > 0.15f));
        });
        Assert.Equal(4, bodies.Select(b => b.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh).Distinct().Count());

        var tracked = Assert.Single(bodies, b => b.beltRendererList.Count > 0);
        Assert.Equal(2, tracked.beltRendererList.Count);
        // The scroll speed is stored on the material, so belts sharing one would move together,
        // across both sides of a truck and across trucks.
        Assert.NotSame(tracked.beltRendererList[0].Material, tracked.beltRendererList[1].Material);
        var second = _engine.Instantiate(TruckBodyTemplates.ForestryTractor).GetComponent<TruckBody>()!;
        Assert.NotSame(tracked.beltRendererList[0].Material, second.beltRendererList[0].Material);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void Pack_anchor_and_front_bumper_fit_the_load_and_the_saw_mount()
    {
        // A load row is two 0.8-long trunks side by side; rows go back 0.4 each from the anchor.
        foreach (var prefab in TruckBodyTemplates.All)
        {
            var body = _engine.Instantiate(prefab).GetComponent<TruckBody>()!;
            var bed = body.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            var pack = body.packPos!.LocalPosition;

            // The first row reaches 0.2 in front of the anchor and the third ends 1.0 behind it
            // (two steps of 0.4 plus half a row), so three rows must lie within the bed.
            Assert.InRange(pack.Z + 0.2f, bed.BoundsMin.Z, bed.BoundsMax.Z);
            Assert.InRange(pack.Z - 1.0f, bed.BoundsMin.Z, bed.BoundsMax.Z);
            Assert.True(bed.BoundsMax.X >= 0.8f && bed.BoundsMin.X <= -0.8f);
            // The front has to reach at least 2.1 but may not pass the point where the saw is
            // mounted.
            Assert.InRange(bed.BoundsMax.Z, 2.1f, TruckBodyTemplates.SawMount.Z);
        }
    }

    [Fact]
    public void A_skin_number_outside_the_list_is_clamped()
    {
        // A number below the range gives the lumber truck and one above it the crane truck, as the
        // template objects themselves and not copies.
        Assert.Same(TruckBodyTemplates.LumberTruck, TruckBodyTemplates.ForSkin(-3));
        Assert.Same(TruckBodyTemplates.CraneTruck, TruckBodyTemplates.ForSkin(9));
    }
}
