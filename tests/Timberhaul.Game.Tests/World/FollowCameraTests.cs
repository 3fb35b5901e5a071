using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// The game camera in the real scene: the ship view frames the deck's buildings, the land view the truck
/// and its cut, the two ease into each other, narrow windows pull back, teleports cut, and a steady drive
/// holds the truck still on the screen.
/// </summary>
public sealed class FollowCameraTests : IDisposable
{
    private static readonly Vector2 Landscape = new(1280f, 720f);
    private static readonly Vector2 Portrait = new(720f, 1280f);

    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    private FollowCamera Follow => _world.Game.Find<FollowCamera>();

    private Camera Camera => Camera.Main!;

    public void Dispose() => _world.Dispose();

    public static TheoryData<float, float> Windows => new() { { 1280f, 720f }, { 960f, 540f }, { 720f, 1280f } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_deck_the_ship_view_shows_the_truck_and_the_two_first_buildings_whole(float width, float height)
    {
        var screen = new Vector2(width, height);
        Settle(screen);

        Assert.True(Player.isPlayerOnShip);
        Assert.Equal(1f, Follow.ShipBlend);
        Assert.Equal(Follow.shipPitch, PitchOf(Camera), 2);
        AssertOnScreen(screen, Player.Transform.Position, 0.1f);
        var ship = _world.Game.Level.baseShip!;
        foreach (var building in new[] { ship.sellShop!, ship.upgradeBuilding! })
        {
            // Every corner of the building's model, the top ones clear of the counters along the top.
            var model = building.modelGroup!;
            var mesh = model.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                AssertOnScreen(screen, model.TransformPoint(local), 0.02f, top: 0.12f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void On_the_island_the_land_view_shows_the_truck_the_whole_cut_and_room_beside_it(float width, float height)
    {
        var screen = new Vector2(width, height);
        DriveOnLand(screen, new Vector3(0f, 0f, 30f));

        Assert.False(Player.isPlayerOnShip);
        Assert.Equal(0f, Follow.ShipBlend);
        Assert.Equal(Follow.pitch, PitchOf(Camera), 2);

        // The truck's back, the far corners of the cut, and a tree's width of ground either side of the truck.
        var half = TruckTemplate.AttackTriggerSize / 2f;
        var front = TruckTemplate.AttackTriggerCenter.Z + half.Z;
        foreach (var local in new[] { new Vector3(0f, 0f, -2f), new Vector3(-half.X, 0f, front), new Vector3(half.X, 0f, front), new Vector3(-4.5f, 0f, 0f), new Vector3(4.5f, 0f, 0f) })
        {
            AssertOnScreen(screen, Player.Transform.TransformPoint(local), 0.05f);
        }
    }

    [Fact]
    public void A_portrait_window_pulls_the_view_back_a_landscape_one_keeps_the_set_distance()
    {
        Assert.Equal(1f, Follow.NarrowScale(Landscape));
        Assert.Equal(1f, Follow.NarrowScale(new Vector2(1024f, 768f)));
        Assert.InRange(Follow.NarrowScale(Portrait), 1.3f, Follow.maxNarrowScale);
        Assert.Equal(Follow.maxNarrowScale, Follow.NarrowScale(new Vector2(200f, 2000f)));
        Assert.Equal(1f, Follow.NarrowScale(Vector2.Zero));

        DriveOnLand(Portrait, new Vector3(0f, 0f, 30f));
        var aimed = Follow.Focus + (Vector3.UnitZ * Follow.NarrowLead(Portrait));
        float portrait = Vector3.Distance(Camera.Transform.Position, aimed);
        Assert.Equal(Follow.distance * Follow.NarrowScale(Portrait), portrait, 3);
    }

    [Fact]
    public void A_portrait_window_fills_its_height_with_the_deck_and_the_island_not_the_sea_behind_the_ship()
    {
        Assert.Equal(0f, Follow.NarrowLead(Landscape));
        Assert.True(Follow.NarrowLead(Portrait) > 0f);

        // On the deck: its sea-side edge sits near the bottom of the window, so little open sea shows below it.
        Settle(Portrait);
        var ship = _world.Game.Level.baseShip!;
        var seaEdge = ship.Transform.TransformPoint(new Vector3(Player.Transform.Position.X - ship.Transform.Position.X, BaseShipModel.DeckHeight, -BaseShipModel.HalfWidth));
        float edge = Camera.WorldToScreenPoint(seaEdge, Portrait).Y / Portrait.Y;
        Assert.True(edge > 0.85f, $"the deck's sea-side edge shows at {edge:0.00} of the height");

        // On the island: the truck sits below the middle and the ground well ahead of it shows below the counters.
        DriveOnLand(Portrait, new Vector3(0f, 0f, 30f));
        float truck = Camera.WorldToScreenPoint(Player.Transform.Position, Portrait).Y / Portrait.Y;
        Assert.InRange(truck, 0.55f, 0.75f);
        AssertOnScreen(Portrait, Player.Transform.TransformPoint(new Vector3(0f, 0f, 16f)), 0.05f, top: 0.2f);
    }

    [Fact]
    public void Leaving_the_ship_eases_into_the_land_view_without_a_jump()
    {
        // The truck waits just before the boarding line, then rolls over it at driving speed and down the gangway.
        Player.Transform.Rotation = Quaternion.Identity;
        Player.SetPos(new Vector3(0f, Player.Transform.Position.Y, Player.aboardShipPosZ - 0.5f));
        Settle(Landscape);
        Assert.Equal(1f, Follow.ShipBlend);
        var previous = Camera.Transform.Position;
        float previousBlend = Follow.ShipBlend;
        float largestStep = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            Player.SetPos(Player.Transform.Position + new Vector3(0f, 0f, 6f * PlayerControllerWorld.Dt));
            _world.Frames(1);
            float blend = Follow.ShipBlend;
            Assert.True(blend <= previousBlend + 1e-6f, $"frame {frame}: the blend went back up to {blend}");
            largestStep = MathF.Max(largestStep, Vector3.Distance(previous, Camera.Transform.Position));
            previous = Camera.Transform.Position;
            previousBlend = blend;
        }

        Assert.False(Player.isPlayerOnShip);
        Assert.Equal(0f, Follow.ShipBlend);
        Assert.Equal(Follow.pitch, PitchOf(Camera), 2);

        // The truck covers 0.1 a frame; the view may move a little more while it swings over, never leap.
        Assert.True(largestStep < 0.2f, $"the camera leapt {largestStep} in a frame");
    }

    [Fact]
    public void A_teleport_moves_the_view_at_once_a_drive_holds_the_truck_still_on_the_screen()
    {
        DriveOnLand(Landscape, new Vector3(0f, 0f, 30f));
        var far = new Vector3(40f, Player.Transform.Position.Y, 60f);
        Player.SetPos(far);
        _world.Frames(1);
        var aim = far + (Vector3.UnitZ * Follow.lookAhead);
        Assert.True(Vector3.Distance(aim, Follow.Focus) < 1e-3f, $"the view aims at {Follow.Focus}");

        // Driving straight at a steady speed: once the spring has caught up, the truck does not drift or shake.
        var step = new Vector3(0f, 0f, 5f * PlayerControllerWorld.Dt);
        for (int i = 0; i < 120; i++)
        {
            Player.SetPos(Player.Transform.Position + step);
            _world.Frames(1);
        }

        var first = Camera.WorldToScreenPoint(Player.Transform.Position, Landscape);
        for (int i = 0; i < 60; i++)
        {
            Player.SetPos(Player.Transform.Position + step);
            _world.Frames(1);
            var now = Camera.WorldToScreenPoint(Player.Transform.Position, Landscape);
            Assert.True(Vector2.Distance(new Vector2(first.X, first.Y), new Vector2(now.X, now.Y)) < 0.5f, $"frame {i}: the truck moved from {first} to {now} on the screen");
        }
    }

    private static float PitchOf(Camera camera) => MathF.Asin(-camera.Transform.Forward.Y) * 180f / MathF.PI;

    private void Settle(Vector2 screen)
    {
        _world.Game.Engine.Input.ScreenSize = screen;
        _world.Frames(90);
    }

    private void DriveOnLand(Vector2 screen, Vector3 at)
    {
        _world.Game.Engine.Input.ScreenSize = screen;
        Player.Transform.Rotation = Quaternion.Identity;
        Player.SetPos(new Vector3(at.X, Player.Transform.Position.Y, at.Z));
        _world.Frames(90);
    }

    private void AssertOnScreen(Vector2 screen, Vector3 world, float margin, float top = 0f)
    {
        var p = Camera.WorldToScreenPoint(world, screen);
        float x = p.X / screen.X;
        float y = p.Y / screen.Y;
        Assert.True(p.Z > 0f && x > margin && x < 1f - margin && y > MathF.Max(margin, top) && y < 1f - margin, $"{world} shows at ({x:0.00}, {y:0.00}) of a {screen} window");
    }
}
