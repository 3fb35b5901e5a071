/*
 * Checks how the ship guides a new player from building to building, and where its anchors and
 * fans stand and turn. Guide tests raise a step through Level.CheckShowGuide, then read the saved
 * GuideStep, the guide targets and the buildings' trigger animations. Worker and skin pads are
 * guided by SetTriggerGuideAnim instead, which works outside the saved steps. Unlock progress goes
 * through PlayerPrefsManager and has to be set before the step or relaunch that reads it.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;

namespace Timberhaul.Game.Tests.World;

/// <summary>The early-game guide, the ship's anchors and its fans.</summary>
public sealed class BaseShipTests : IDisposable
{
    private readonly BuildingTestWorld _world = new();

    private BaseShip Ship => _world.Ship;

    private LevelManager Level => _world.Game.Level;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_guide_points_to_the_sell_shop_then_the_upgrade_building_then_the_map_building()
    {
        var sell = _world.Building(BuildingType.Sell);
        var upgrade = _world.Building(BuildingType.Upgrade);
        var map = _world.Building(BuildingType.Map);
        Assert.Null(Ship.GuideTarget);
        Assert.False(Ship.mapGuide!.ActiveSelf);

        // Raising step n saves n + 1: after step 0 the saved value is 1, and after step 2 it is 3.
        Level.CheckShowGuide(0);
        Assert.Equal(1, PlayerPrefsManager.GuideStep);
        Assert.Same(sell.trigger, Ship.GuideTarget);
        Assert.Same(sell.trigger, _world.Player.guideTarget);
        Assert.True(sell.triggerAnim!.IsGuiding);

        // Moving the guide on must also stop the previous building's animation, or two pads would
        // call the player at once.
        Level.CheckShowGuide(1);
        Assert.Same(upgrade.trigger, _world.Player.guideTarget);
        Assert.False(sell.triggerAnim.IsGuiding);
        Assert.True(upgrade.triggerAnim!.IsGuiding);

        // By full progress the first star has unlocked the next island, which opens the map building.
        PlayerPrefsManager.MaxUnlockedLevel = 1;
        // The unlock is written before the step is raised, since the map building opens within
        // this very call; no frame runs before the checks.
        Level.CheckShowGuide(2);
        Assert.Equal(3, PlayerPrefsManager.GuideStep);
        Assert.True(map.isUnlocked);
        Assert.True(map.IsModelOpaque);
        Assert.Same(map.trigger, _world.Player.guideTarget);
        Assert.True(map.triggerAnim!.IsGuiding);
        Assert.False(upgrade.triggerAnim.IsGuiding);
        Assert.True(Ship.mapGuide.ActiveSelf);
    }

    [Fact]
    public void With_no_island_to_sail_to_the_last_step_points_at_no_building()
    {
        var map = _world.Building(BuildingType.Map);
        // Step 2 is raised with no further island unlocked, so the map building stays locked and
        // the guide ends up with no target at all.
        Level.CheckShowGuide(2);
        Assert.False(map.isUnlocked);
        Assert.Null(_world.Player.guideTarget);
        Assert.False(map.triggerAnim!.IsGuiding);
        Assert.False(Ship.mapGuide!.ActiveSelf);
    }

    [Fact]
    public void Raising_step_1_before_step_0_skips_the_sell_shop_for_good()
    {
        // Step 1 saves 2 at once, even though step 0 was never raised.
        Level.CheckShowGuide(1);
        Assert.Equal(2, PlayerPrefsManager.GuideStep);
        Assert.Same(_world.Building(BuildingType.Upgrade).trigger, Ship.GuideTarget);

        // Step 0 now lies below the saved 2, so raising it changes neither the progress nor the
        // target.
        Level.CheckShowGuide(0);
        Assert.Equal(2, PlayerPrefsManager.GuideStep);
        Assert.Same(_world.Building(BuildingType.Upgrade).trigger, Ship.GuideTarget);
        Assert.False(_world.Building(BuildingType.Sell).triggerAnim!.IsGuiding);
    }

    [Fact]
    public void Opening_the_upgrade_panel_while_the_guide_points_there_ends_the_guide()
    {
        Level.CheckShowGuide(1);
        _world.DriveOnto(BuildingType.Upgrade);

        Assert.Null(Ship.GuideTarget);
        Assert.False(_world.Building(BuildingType.Upgrade).triggerAnim!.IsGuiding);
        // Reaching the building clears the target and the animation but leaves the saved step
        // alone: the guide neither advances nor falls back.
        Assert.Equal(2, PlayerPrefsManager.GuideStep);
    }

    [Fact]
    public void A_building_guide_from_outside_the_steps_is_cleared_only_by_its_own_building()
    {
        var worker = _world.Building(BuildingType.Worker);
        var skin = _world.Building(BuildingType.Skin);

        worker.SetTriggerGuideAnim(true);
        Assert.Same(worker.trigger, _world.Player.guideTarget);
        // Switching off is tied to ownership: the skin building does not hold the target, so the
        // worker building's guide survives the call.
        skin.SetTriggerGuideAnim(false);
        Assert.Same(worker.trigger, _world.Player.guideTarget);
        worker.SetTriggerGuideAnim(false);
        Assert.Null(_world.Player.guideTarget);
        Assert.False(worker.triggerAnim!.IsGuiding);

        // The guided steps' buildings ignore it.
        _world.Building(BuildingType.Sell).SetTriggerGuideAnim(true);
        Assert.Null(_world.Player.guideTarget);
    }

    [Fact]
    public void Finishing_the_first_island_shows_the_map_guide_at_the_next_start()
    {
        Level.SetLevelStar(3);
        PlayerPrefsManager.MaxUnlockedLevel = 1;
        _world.Game.Step(1f);
        _world.Game.Relaunch();

        Assert.True(Ship.mapGuide!.ActiveSelf);
        Assert.True(_world.Building(BuildingType.Map).triggerAnim!.IsGuiding);
        // After the restart the map is marked by its animation and the map guide alone; the guided
        // steps have no target of their own.
        Assert.Null(Ship.GuideTarget);
    }

    [Fact]
    public void The_ship_offers_its_anchors_and_no_building_for_pets()
    {
        // Pets have no building here, and asking for one gives null and false instead of throwing.
        Assert.Null(Ship.GetBuildingData(BuildingType.Pet));
        Assert.False(Ship.IsBuildingUnlocked(BuildingType.Pet));
        Assert.Equal("SELL SHOP", Ship.GetBuildingData(BuildingType.Sell)!.name);
        Assert.NotNull(Ship.SellReceivePoint);
        Assert.NotNull(Ship.workerPosD);
        Assert.NotNull(Ship.workerSpawnPosD);

        // The truck waits on the deck, on the ship's side of the boarding line, and parks within reach of each pad.
        Assert.True(_world.Player.Transform.Position.Z < _world.Player.aboardShipPosZ);
        foreach (var type in new[] { BuildingType.Sell, BuildingType.Upgrade, BuildingType.Factory, BuildingType.Map, BuildingType.Skin, BuildingType.Worker })
        {
            var building = _world.Building(type);
            Assert.Equal(type, building.Type);
            // The parking spot must lie inside closePanelDist of the trigger, or a truck parked
            // there would already count as having left. The marker object itself stays inactive.
            Assert.True(Vector3.Distance(building.playerPos!.Position, building.trigger!.Position) < building.closePanelDist);
            Assert.True(building.trigger.Position.Z < _world.Player.aboardShipPosZ);
            Assert.False(building.playerPos.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_fans_turn_at_their_speed_about_the_ships_length_the_first_and_third_one_way()
    {
        // ToList copies the rotations now. A lazy query would read them after the step, and the
        // turn would come out as zero.
        var rest = Ship.shipFanList.Select(f => f.LocalRotation).ToList();
        _world.Game.Step(0.5f);

        for (int i = 0; i < 4; i++)
        {
            // Taking the rest rotation out leaves only the turn made during the step, in the fan's
            // own axes.
            var turn = Quaternion.Inverse(rest[i]) * Ship.shipFanList[i].LocalRotation;
            // W is the cosine of half the angle: about 0.966 gives 15 degrees, doubled to 30. The
            // clamp keeps a W rounded just past 1 from making Acos return NaN.
            float degrees = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f)) * (180f / MathF.PI);
            // The arc cosine gives no direction, so the sign is taken from the X part of the axis.
            float signed = MathF.Sign(turn.X) * degrees;
            // Thirty degrees in half a second is 60 degrees a second, positive for indices 0 and 2
            // and negative for 1 and 3.
            Assert.Equal(i % 2 == 0 ? 30f : -30f, signed, 1f);
            // With Y and Z near zero the turn is purely about the local X axis.
            Assert.True(MathF.Abs(turn.Y) < 1e-4f && MathF.Abs(turn.Z) < 1e-4f);
        }
    }
}
