using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// Where the saw machines sit on the truck: every saw inside the trigger that does the cutting, and the
/// first machine's blade in sight over the cab from the follow camera while the truck drives away from it.
/// </summary>
public sealed class SawMountTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    public void Dispose() => _world.Dispose();

    public static TheoryData<int> Stages => new() { 0, 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Every_saw_of_every_machine_works_inside_the_cut(int stage)
    {
        PlayerPrefsManager.MachineUpgradeStage = stage;
        Player.UpdateSawMachine();
        _world.Frames(20);

        var saws = Player.currSawMachine!.sawPartList;
        Assert.NotEmpty(saws);
        var half = TruckTemplate.AttackTriggerSize / 2f;
        foreach (var saw in saws)
        {
            var local = Player.Transform.InverseTransformPoint(saw.Transform.Position) - TruckTemplate.AttackTriggerCenter;
            Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z, $"stage {stage}: a saw at {local} from the trigger's centre is outside it");
        }

        // The cut reaches past the front of the machine, so a tree is met by the trigger before the frame touches it.
        var frame = Player.currSawMachine.Transform.Find("Frame")!.GameObject.GetComponent<MeshRenderer>()!;
        float front = MaxLocalZ(frame);
        Assert.True(front < TruckTemplate.AttackTriggerCenter.Z + half.Z - 0.5f, $"stage {stage}: the frame reaches {front}");
    }

    [Fact]
    public void The_first_machines_blade_shows_over_the_cab_from_the_follow_camera()
    {
        PlayerPrefsManager.MachineUpgradeStage = 0;
        Player.UpdateSawMachine();

        // Out on the island, driving up the screen: the cab is between the camera and the saw.
        Player.SetPos(new Vector3(0f, Player.Transform.Position.Y, 30f));
        Player.Transform.Rotation = Quaternion.Identity;
        _world.Frames(90);

        var camera = Camera.Main!.Transform.Position;
        var body = Player.currTruckBody!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal("TruckBody_Lumber", body.Mesh!.Name);
        var blade = Player.currSawMachine!.sawPartList[0].Transform.Position;
        Assert.True(Player.Transform.InverseTransformPoint(blade).Z > TruckBodyTemplates.SawMount.Z);
        Assert.False(Blocks(body, camera, blade), $"the cab hides the blade at {blade} from the camera at {camera}");
    }

    private static float MaxLocalZ(MeshRenderer renderer)
    {
        var truck = renderer.Transform;
        while (truck.Parent != null)
        {
            truck = truck.Parent;
        }

        float max = float.MinValue;
        var toWorld = renderer.Transform.LocalToWorld;
        foreach (var v in renderer.Mesh!.Vertices)
        {
            max = MathF.Max(max, truck.InverseTransformPoint(Vector3.Transform(v, toWorld)).Z);
        }

        return max;
    }

    // Whether any triangle of the renderer's mesh lies across the segment from → to.
    private static bool Blocks(MeshRenderer renderer, Vector3 from, Vector3 to)
    {
        var m = renderer.Transform.LocalToWorld;
        var mesh = renderer.Mesh!;
        var dir = to - from;
        for (int k = 0; k < mesh.Indices.Length; k += 3)
        {
            var a = Vector3.Transform(mesh.Vertices[mesh.Indices[k]], m);
            var e1 = Vector3.Transform(mesh.Vertices[mesh.Indices[k + 1]], m) - a;
            var e2 = Vector3.Transform(mesh.Vertices[mesh.Indices[k + 2]], m) - a;
            var p = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            var o = from - a;
            float u = Vector3.Dot(o, p) / det;
            var q = Vector3.Cross(o, e1);
            float w = Vector3.Dot(dir, q) / det;
            float t = Vector3.Dot(e2, q) / det;
            if (u >= 0f && w >= 0f && u + w <= 1f && t > 0f && t < 0.999f)
            {
                return true;
            }
        }

        return false;
    }
}
