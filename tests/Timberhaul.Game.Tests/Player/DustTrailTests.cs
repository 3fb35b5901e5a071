/*
 * Drives the real truck with a simulated stick and watches the puffs of its dust trail frame by
 * frame. One test follows a single puff from its drop to its end, then stops the truck and checks
 * that the pool empties without growing. The other drives on the ship's deck, where no puff may
 * appear.
 */
using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Scenes.Templates;

namespace Timberhaul.Game.Tests.Player;

/// <summary>The wheel dust of the real truck, driven by the stick: puffs left behind on the ground that fade and shrink away.</summary>
public sealed class DustTrailTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    private DustTrail Trail => Player.effectList[(int)EffectType.Trail]!.GetComponent<DustTrail>()!;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Driving_on_land_leaves_puffs_where_they_fell_that_fade_and_shrink_away_from_a_fixed_pool()
    {
        // Facing along +Z at z = 30 the truck is on land, and the forward stick drives it towards
        // larger Z, so dust behind it has a smaller Z.
        Player.Transform.Rotation = Quaternion.Identity;
        Player.SetPos(new Vector3(0f, Player.Transform.Position.Y, 30f));
        _world.Frames(2);
        Assert.True(Player.IsEffectShown(EffectType.Trail));
        // Counted before any dust, so a puff object created while driving would show at the end.
        int children = Trail.Transform.ChildCount;
        Assert.Equal(TruckTemplate.DustPuffs, Trail.PoolSize);

        _world.Stick = new Vector2(0f, 1f);
        _world.Step(1f);
        Assert.InRange(Trail.LivePuffs, 4, Trail.PoolSize);

        // Follow the newest puff through its life while the truck drives on.
        int newest = Enumerable.Range(0, Trail.PoolSize).Where(i => Trail.PuffAge(i) >= 0f).MinBy(i => Trail.PuffAge(i));
        // A negative age marks a free puff, so the newest is the one with the smallest age from 0
        // up. It has the most life left to follow.
        var renderer = Trail.PuffRenderer(newest)!;
        var dropped = renderer.Transform.Position;
        Assert.True(dropped.Z < Player.Transform.Position.Z - 1f, $"the puff at {dropped} starts behind the truck at {Player.Transform.Position}");
        var truckBefore = Player.Transform.Position;
        float lastAlpha = renderer.ColorOverride!.Value.A;
        float largest = 0f;
        float lastScale = renderer.Transform.LocalScale.X;
        bool shrinking = false;
        while (Trail.PuffAge(newest) >= 0f && renderer.Enabled)
        {
            var now = renderer.Transform.Position;
            Assert.Equal(dropped.X, now.X, 3);
            Assert.Equal(dropped.Z, now.Z, 3);
            var color = renderer.ColorOverride!.Value;
            Assert.True(color.A <= lastAlpha, $"the puff grew more opaque: {color.A} after {lastAlpha}");
            Assert.True(color.A < 255, "a puff is always see-through");
            float scale = renderer.Transform.LocalScale.X;
            largest = MathF.Max(largest, scale);
            // Once set this stays set: a puff may grow at first, but after its first smaller frame
            // it may not grow again.
            shrinking |= scale < lastScale;
            if (shrinking)
            {
                Assert.True(scale <= lastScale + 1e-4f, $"the puff grew again after shrinking: {scale} after {lastScale}");
            }

            lastAlpha = color.A;
            lastScale = scale;
            _world.Frames(1);
        }

        Assert.True(Vector3.Distance(truckBefore, Player.Transform.Position) > 2f, "the truck drove on meanwhile");
        // The puff must nearly vanish before it goes: one that reached 0.5 has to end below 0.1.
        Assert.True(largest > 0.3f && lastScale < largest * 0.2f, $"largest {largest}, last {lastScale}");
        Assert.True(lastAlpha < 40f, $"the puff ended at alpha {lastAlpha}");

        // Standing still: no new dust, and what is left fades out. The pool never grows.
        _world.Stick = Vector2.Zero;
        // One whole lifetime and a margin, enough for a puff dropped just as the stick was let go.
        _world.Step(Trail.puffLifetime + 0.2f);
        Assert.Equal(0, Trail.LivePuffs);
        Assert.All(Enumerable.Range(0, Trail.PoolSize), i => Assert.False(Trail.PuffRenderer(i)!.Enabled));
        Assert.Equal(children, Trail.Transform.ChildCount);
    }

    [Fact]
    public void No_dust_rises_from_the_deck_of_the_ship()
    {
        Assert.True(Player.isPlayerOnShip);
        _world.Stick = new Vector2(1f, 0f);
        _world.Step(0.6f);

        // The truck is fast enough to raise dust, so it is the deck that holds it back and not low
        // speed.
        Assert.True(Player.currentVelocity.Length() > Trail.minSpeed);
        Assert.Equal(0, Trail.LivePuffs);
    }
}
