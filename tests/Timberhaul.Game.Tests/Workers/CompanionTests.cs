/*
 * Plays companion workers through a simulated game whose time moves only as the tests step it.
 * Each test builds its own CompanionWorld for one worker slot and disposes it at the end. In most
 * of them PressTry starts the trial, LeaveShip or DriveTo moves the truck, and the state of the
 * roster, the worker or the roster's truckLeader is read afterwards. StepUntil waits for a
 * condition up to a limit in seconds, so its result has to be asserted. Where no player action
 * fits, tests set positions, saved levels or events directly.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Workers;
using Timberhaul.Game.Workers.Companions;
using Timberhaul.Game.World.Trees;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The companion workers in the headless game, started the way a player starts them (the trial popup's try
/// button, owned cards) and watched acting on the first island: the bomb worker walks to a tree and its bomb
/// lands and damages what is around it; the captain waves on the ship and hands over to a truck team that
/// drives in its V formation and cuts, and gets off again when the truck comes back aboard.
/// </summary>
public sealed class CompanionTests
{
    /// <summary>
    /// Slot numbers: the same index chooses the trial CompanionWorld offers, the worker GetWorker
    /// returns and the row in trialDataList.
    /// </summary>
    private const int Bomber = 0;
    private const int Captain = 2;
    private const int Transporter = 3;

    [Fact]
    public void A_bomb_worker_on_trial_follows_the_truck_and_its_bomb_damages_the_trees_where_it_lands()
    {
        using var world = new CompanionWorld(Bomber);
        world.PressTry();
        var worker = world.Roster.GetWorker(Bomber)!.GetComponent<BombWorker>()!;
        var trial = world.Roster.trialDataList[Bomber];
        // The trial row, not a card level, sets the strength here: prop1 is the cooldown and prop2
        // the blast radius.
        Assert.Equal(trial.prop1, worker.actionCD);
        Assert.Equal(trial.prop2, worker.bombData.radius);

        // Into the trees and stop: the worker catches up, picks a tree in reach and throws.
        world.LeaveShip();
        var landing = world.Truck.Transform.Position;
        var tree = world.NearestTree(landing + new Vector3(0f, 0f, 8f));
        // Height is zeroed before normalising, so the direction lies flat and multiplying it by 3
        // gives three full units along the ground.
        var way = Vector3.Normalize(new Vector3(tree.Transform.Position.X - landing.X, 0f, tree.Transform.Position.Z - landing.Z));
        // The goal lies 3 units beyond the tree, which takes the truck right up to it instead of
        // stopping short.
        world.DriveTo((tree.Transform.Position + (way * 3f)) with { Y = landing.Y });

        Assert.True(world.World.Game.StepUntil(() => worker.Bombs.Count > 0 && worker.Bombs[0].IsFlying, 30f), $"no bomb was thrown (state {worker.state})");
        var bomb = worker.Bombs[0];
        // The count is compared with its later value, so a blast that happened before this throw
        // cannot satisfy the wait below.
        int blasts = bomb.Blasts;
        Assert.True(Vector3.Distance(worker.Transform.Position, world.Truck.Transform.Position) < 12f, "the worker stayed behind");
        // Read while the bomb is in the air, because the worker may choose another target before
        // the blast is checked.
        var aimed = worker.TargetPosition;
        var struck = new List<(TreeController Tree, BigFloat Health)>();

        // Trees in reach of the truck's own saw are left out: a saw hit just before the blast would make the tree refuse it.
        var saw = world.Truck.Transform.Position + (world.Truck.Transform.Forward * 3.5f);
        foreach (var t in world.Trees.treeCacheList)
        {
            // The radius is narrowed by 0.05 so that trees right on the rim, which could fall
            // either way, are not counted on. Distances ignore height, and the second test leaves
            // out trees within 3 units of the saw's assumed centre.
            if (!t.isDead && t.GameObject.ActiveInHierarchy && MyUtils.DistanceXZ(t.Transform.Position, aimed) < bomb.Radius - 0.05f
                && MyUtils.DistanceXZ(t.Transform.Position, saw) > 3f)
            {
                struck.Add((t, t.currentHealth));
            }
        }

        // Without this, an empty list would let the damage loop below pass without checking a
        // single tree.
        Assert.NotEmpty(struck);
        Assert.True(world.World.Game.StepUntil(() => bomb.Blasts > blasts, 5f), "the bomb never went off");
        Assert.True(MyUtils.DistanceXZ(bomb.Transform.Position, aimed) < 0.05f, "the bomb burst off its target");
        foreach (var (t, before) in struck)
        {
            // A tree that dies counts as hit whatever it lost, since it may have had less health
            // left than the bomb's damage.
            Assert.True(t.isDead || before - t.currentHealth >= bomb.Damage, $"a tree in the blast kept {t.currentHealth} of {before}");
        }

        // The cooldown bar runs over its head until the next throw.
        Assert.True(worker.actionSlider!.ActiveSelf);
    }

    [Theory]
    [InlineData(Bomber)]
    [InlineData(Captain)]
    [InlineData(Transporter)]
    public void A_worker_put_off_the_walkable_ground_stands_on_the_nearest_ground_with_a_warning(int id)
    {
        using var world = new CompanionWorld(id);
        world.PressTry();
        var worker = world.Roster.GetWorker(id)!;
        var grid = Timberhaul.Runtime.Navigation.NavSurface.FindActive(world.World.Game.Engine)!.Grid!;

        // Out from where it stands until the ground ends, then a little further.
        var start = worker.Transform.Position;
        Assert.True(grid.IsWalkable(start), "the worker did not start on the ground");
        var off = start;
        // Walks along X in quarter units until the grid says no, at most 400 steps or 100 units.
        // The assertion after the extra 1.5 units catches a walk that ended on ground after all.
        for (int step = 0; step < 400 && grid.IsWalkable(off); step++)
        {
            off += new Vector3(0.25f, 0f, 0f);
        }

        off += new Vector3(1.5f, 0f, 0f);
        Assert.False(grid.IsWalkable(off));

        // Capture starts only now, so warnings from building the world and starting the trial do
        // not count.
        using var log = Timberhaul.Runtime.Logging.Log.Capture();
        // Only the component the worker really has is non-null, and the first matching case calls
        // SetPosition on that concrete type.
        switch (worker.GetComponent<BombWorker>(), worker.GetComponent<CaptainWorker>(), worker.GetComponent<TransportWorker>())
        {
            case ({ } bomber, _, _): bomber.SetPosition(off); break;
            case (_, { } captain, _): captain.SetPosition(off); break;
            case (_, _, { } porter): porter.SetPosition(off); break;
        }

        Assert.True(grid.IsWalkable(worker.Transform.Position), "the worker was left off the ground");
        // The point lies at most 0.25 + 1.5 = 1.75 units past the edge found above, so 2.5 leaves
        // some room for the grid's coarseness and still rejects a jump to distant ground.
        Assert.True(MyUtils.DistanceXZ(worker.Transform.Position, off) < 2.5f, "the worker was moved further than the nearest ground");
        Assert.Contains(log.Warnings, w => w.Contains("is off the walkable ground: moved to", StringComparison.Ordinal));

        // A place on the ground says nothing.
        int warnings = log.Warnings.Count();
        switch (worker.GetComponent<BombWorker>(), worker.GetComponent<CaptainWorker>(), worker.GetComponent<TransportWorker>())
        {
            case ({ } bomber, _, _): bomber.SetPosition(start); break;
            case (_, { } captain, _): captain.SetPosition(start); break;
            case (_, _, { } porter): porter.SetPosition(start); break;
        }

        Assert.Equal(warnings, log.Warnings.Count());
    }

    [Fact]
    public void A_bomb_flies_an_arc_as_long_as_its_distance_and_hits_damageable_objects_in_its_radius()
    {
        using var world = new CompanionWorld(Bomber);
        world.World.Game.Step(1f);
        var engine = world.World.Game.Engine;
        var start = new Vector3(20f, 1f, 30f);
        // The bomb will land at (30, 0, 30) with radius 3. This box stands 0.5 from that point and
        // must be hit; the other stands 6 away and must keep its full health.
        var box = engine.Instantiate(GemBoxTemplate.GemBox, new Vector3(29.5f, 0f, 30f), Quaternion.Identity).GetComponent<Timberhaul.Game.Workers.Enemies.EnemyController>()!;
        var far = engine.Instantiate(GemBoxTemplate.GemBox, new Vector3(36f, 0f, 30f), Quaternion.Identity).GetComponent<Timberhaul.Game.Workers.Enemies.EnemyController>()!;
        world.World.Game.Step(1f);
        var bomb = engine.Instantiate(CompanionTemplates.Bomb).GetComponent<BombController>()!;
        bomb.heightOffset = 0f;
        bomb.Init(new BombData { beginPos = start, endPos = start + new Vector3(10f, -1f, 0f), radius = 3f, damagePercent = 100f });

        // The throw covers 10 units along the ground, which gives half a second of flight and a
        // peak of 5, half the distance.
        Assert.Equal(0.5f, bomb.FlyTime, 3);
        Assert.Equal(5f, bomb.MaxHeight, 3);
        // Heights are measured from the start: 1 + 5 = 6 halfway, and back to 1 at the end of the
        // arc, although endPos lies one unit lower.
        Assert.Equal(start.Y + 5f, bomb.PositionAt(0.5f).Y, 2);
        Assert.Equal(start.Y, bomb.PositionAt(1f).Y, 3);
        float peak = 0f;
        // The condition also records the highest point seen, so the peak comes from the bomb's
        // real movement and not from PositionAt. The limit of 0.6 s leaves a little room over the
        // 0.5 s flight.
        Assert.True(world.World.Game.StepUntil(() =>
        {
            peak = MathF.Max(peak, bomb.Transform.Position.Y);
            return !bomb.IsFlying;
        }, 0.6f));
        // Height is sampled step by step and can miss the exact top, so 0.1 below is accepted but
        // only 0.01 above.
        Assert.InRange(peak, start.Y + 4.9f, start.Y + 5.01f);
        // Landing and blast are waited for separately, because the end of the flight does not yet
        // prove that the bomb went off.
        Assert.True(world.World.Game.StepUntil(() => bomb.Blasts > 0, 0.5f));
        Assert.True(box.CurrentHealth < box.MaxHealth, "the box in the blast took nothing");
        Assert.Equal(far.MaxHealth, far.CurrentHealth);
    }

    [Fact]
    public void The_captain_hands_over_to_a_truck_team_in_formation_that_cuts_and_gets_off_when_the_truck_is_back()
    {
        using var world = new CompanionWorld(Captain);
        world.PressTry();
        var captain = world.Roster.GetWorker(Captain)!.GetComponent<CaptainWorker>()!;
        var leader = world.Roster.truckLeader!;
        Assert.True(captain.isTrial);
        Assert.False(leader.GameObject.ActiveSelf);

        world.LeaveShip();
        Assert.True(captain.IsSummoning || !captain.GameObject.ActiveSelf, "the captain did not wave");
        // IsShowingTrucks stays true during the hand-over, so the team is examined only after it
        // has turned false.
        Assert.True(world.World.Game.StepUntil(() => !world.Roster.IsShowingTrucks, 3f));
        // The trial row stores the team size as a float, and the cast drops any fraction.
        int trucks = (int)world.Roster.trialDataList[Captain].prop1;
        Assert.False(captain.GameObject.ActiveSelf);
        Assert.Equal(trucks, leader.Trucks.Count);
        Assert.True(leader.Trucks[0].IsLeader);
        for (int i = 0; i < trucks; i++)
        {
            Assert.Equal(leader.SlotPosition(i, leader.playerTruckWidth), leader.Slots[i].LocalPosition);
        }

        // Drive into the forest: the team keeps its places beside and behind the truck and cuts.
        var landing = world.Truck.Transform.Position;
        var tree = world.NearestTree(landing + new Vector3(0f, 0f, 12f));
        var way = Vector3.Normalize(new Vector3(tree.Transform.Position.X - landing.X, 0f, tree.Transform.Position.Z - landing.Z));
        world.DriveTo(landing + (way * 6f), tree.Transform.Position + (way * 6f) with { Y = landing.Y });
        // Trucks roll on for one second after the stick is released, so two seconds are enough for
        // them to stop and close up to their slots.
        world.World.Game.Step(2f);
        Assert.True(leader.Trucks.Sum(t => t.Hits) > 0, "the team cut nothing");
        for (int i = 0; i < trucks; i++)
        {
            var truck = leader.Trucks[i];
            Assert.False(truck.CanMove, "a truck drove on after the stick was let go");
            Assert.True(MyUtils.DistanceXZ(truck.Transform.Position, leader.Slots[i].Position) < 2.5f, $"truck {i} is {MyUtils.DistanceXZ(truck.Transform.Position, leader.Slots[i].Position):0.0} from its slot");
        }

        // Back aboard: the trucks go, the captain gets off where the first one stood (it followed the truck back).
        var at = world.Truck.Transform.Position;
        // Goes by way of a point in front of the ship at Z 4, then straight along X 0 to Z -6,
        // which is on board.
        world.DriveTo(new Vector3(0f, at.Y, 4f), new Vector3(0f, at.Y, -6f));
        Assert.True(world.Truck.isPlayerOnShip);
        world.World.Game.Step(0.1f);
        Assert.Empty(leader.Trucks);
        Assert.False(leader.GameObject.ActiveSelf);
        Assert.True(captain.GameObject.ActiveSelf);
        Assert.False(captain.IsSummoning);
        Assert.True(Vector3.Distance(captain.Transform.Position, world.Truck.Transform.Position) < 10f, "the captain got off far from the truck");
    }

    [Fact]
    public void Leaving_and_boarding_within_the_hand_over_leaves_the_captain_aboard_and_no_trucks()
    {
        using var world = new CompanionWorld(Captain);
        world.PressTry();
        var captain = world.Roster.GetWorker(Captain)!.GetComponent<CaptainWorker>()!;
        var leader = world.Roster.truckLeader!;
        // With no input source the stick cannot move the truck, so the positions written below
        // alone decide whether it is on the ship.
        world.World.Game.Engine.InputSource = null;
        world.Truck.Transform.Position = new Vector3(0f, world.Truck.Transform.Position.Y, 2f);
        // Long enough for the roster to notice the truck outside, yet short enough to stay within
        // the hand-over, as the next assertion confirms.
        world.World.Game.Step(0.1f);
        Assert.True(world.Roster.IsShowingTrucks);
        world.Truck.Transform.Position = new Vector3(0f, world.Truck.Transform.Position.Y, -6f);
        // Time runs on after boarding so that a hand-over that was not called off would get the
        // chance to bring out its trucks.
        world.World.Game.Step(2f);
        Assert.False(world.Roster.IsShowingTrucks);
        Assert.Empty(leader.Trucks);
        Assert.True(captain.GameObject.ActiveSelf);
        Assert.False(captain.IsSummoning);
    }

    [Fact]
    public void Owned_cards_set_the_strength_and_a_card_upgrade_or_the_trial_end_replaces_or_removes_the_workers()
    {
        using var world = new CompanionWorld(Captain, tryTime: 20f, configure: _ =>
        {
            // The bomb worker's card is owned at level 3 from the start.
            for (int i = 0; i < 4; i++)
            {
                // Four calls reach level 3 because the first only takes the card from not owned to
                // level 0.
                PlayerPrefsManager.UpgradeSkinLevel((int)ItemType.WorkerCardA);
            }
        });
        Assert.True(world.World.Game.StepUntil(() => world.World.Level.isGameStart, 10f));
        var bomber = world.Roster.GetWorker(Bomber)!.GetComponent<BombWorker>()!;
        Assert.Equal((4.8f, 3.75f, 350f), (bomber.actionCD, bomber.bombData.radius, bomber.bombData.damagePercent));
        UpgradeManager.Instance.UpgradeLevel((int)ItemType.WorkerCardA);
        // Read through the reference taken before the upgrade: the new strength reaches the
        // existing component. One level took 0.4 off the cooldown and added 0.25 to the radius and
        // 50 to the damage percentage.
        Assert.Equal((4.4f, 4f, 400f), (bomber.actionCD, bomber.bombData.radius, bomber.bombData.damagePercent));

        // The captain's trial: its team leaves with the trial's end.
        world.PressTry();
        world.LeaveShip();
        Assert.True(world.World.Game.StepUntil(() => world.Roster.truckLeader!.Trucks.Count > 0, 3f));
        // The trial was set to 20 seconds, so 25 covers what is left of it.
        Assert.True(world.World.Game.StepUntil(() => !world.Roster.IsTryWorker, 25f));
        Assert.Null(world.Roster.GetWorker(Captain));
        world.World.Game.Step(0.1f);
        Assert.Empty(world.Roster.truckLeader!.Trucks);
        Assert.False(world.Roster.truckLeader.GameObject.ActiveSelf);
        // The end of the trial removes only the borrowed captain; the bomb worker, whose card is
        // owned, stays the same object.
        Assert.Same(bomber.GameObject, world.Roster.GetWorker(Bomber));

        // Owning the captain's card on the island: the team comes back with the card's size, and grows with its level.
        PlayerPrefsManager.UpgradeSkinLevel((int)ItemType.WorkerCardC);
        // The line above raises the saved level directly, so the unlock has to be announced by
        // hand before the roster is expected to bring the captain's team.
        EventDispatcher.instance.Dispatch(EventName.UNLOCK_CARD, ItemType.WorkerCardC);
        Assert.True(world.World.Game.StepUntil(() => world.Roster.truckLeader.Trucks.Count > 0, 3f));
        Assert.Equal(2, world.Roster.truckLeader.Trucks.Count);
        for (int i = 0; i < 7; i++)
        {
            UpgradeManager.Instance.UpgradeLevel((int)ItemType.WorkerCardC);
        }

        // Two trucks at level 0 have become five at level 7. No step runs in between, so the team
        // must be resized within the UpgradeLevel calls.
        Assert.Equal(5, world.Roster.truckLeader.Trucks.Count);
    }

    [Fact]
    public void Leaving_the_ship_again_brings_back_the_same_trucks_in_their_places()
    {
        // The trial row is overwritten with a team of three, so the test does not depend on the
        // size in the game's data.
        using var world = new CompanionWorld(Captain, configure: roster => roster.trialDataList[Captain].prop1 = 3);
        world.PressTry();
        var aboard = world.Truck.Transform.Position;
        world.LeaveShip();
        var leader = world.Roster.truckLeader!;
        Assert.True(world.World.Game.StepUntil(() => leader.Trucks.Count == 3, 3f));
        // Copied into a list of its own, because leader.Trucks is empty once the truck is back
        // aboard.
        var first = leader.Trucks.ToList();

        world.DriveTo(new Vector3(0f, aboard.Y, 4f), aboard);
        Assert.True(world.Truck.isPlayerOnShip);
        Assert.Empty(leader.Trucks);
        // The trucks are switched off rather than replaced, which is what lets the second outing
        // bring back the same ones.
        Assert.All(first, truck => Assert.False(truck.GameObject.ActiveInHierarchy));

        world.LeaveShip();
        Assert.True(world.World.Game.StepUntil(() => leader.Trucks.Count == 3, 3f));
        // Compares order as well as members, so the first truck is again the leader and each truck
        // returns to its former slot.
        Assert.Equal(first, leader.Trucks);
        Assert.True(leader.Trucks[0].IsLeader);
        Assert.All(leader.Trucks.Skip(1), truck => Assert.False(truck.IsLeader));
        Assert.All(leader.Trucks, truck => Assert.True(truck.GameObject.ActiveInHierarchy));
        Assert.Equal(leader.Slots, leader.Trucks.Select(truck => truck.Slot));
    }

    [Fact]
    public void The_formation_widens_with_the_attack_range_buff_and_a_team_of_none_leaves_the_captain_where_he_stands()
    {
        using var world = new CompanionWorld(Captain, configure: roster => roster.trialDataList[Captain].prop1 = 4);
        world.PressTry();
        world.LeaveShip();
        var leader = world.Roster.truckLeader!;
        Assert.True(world.World.Game.StepUntil(() => leader.Trucks.Count == 4, 3f));
        // Even slots lie on the left and odd ones on the right, and each further pair is 2 units
        // wider and 1 unit further back: X 3 at Z -1, then X 5 at Z -2.
        var slots = new[] { new Vector3(-3f, 0f, -1f), new Vector3(3f, 0f, -1f), new Vector3(-5f, 0f, -2f), new Vector3(5f, 0f, -2f) };
        Assert.Equal(slots, leader.Slots.Select(s => s.LocalPosition));
        EventDispatcher.instance.Dispatch(EventName.BUFF_BEGIN, BuffType.AttackRange);
        // The buff raises the width used for the formation to 4.6, which moves the first slot from
        // X -3 to -4.3. Its end must restore exactly the four slots listed above.
        Assert.Equal(leader.SlotPosition(0, 4.6f), leader.Slots[0].LocalPosition);
        Assert.Equal(-4.3f, leader.Slots[0].LocalPosition.X, 3);
        EventDispatcher.instance.Dispatch(EventName.BUFF_END, BuffType.AttackRange);
        Assert.Equal(slots, leader.Slots.Select(s => s.LocalPosition));

        // Releasing the stick: the trucks roll on for a second, then stop.
        world.Hands.DriveVia(world.Truck.Transform.Position + new Vector3(0f, 0f, 6f));
        world.World.Game.Step(0.5f);
        world.Hands.Stop();
        // Checks both sides of the one-second mark: at 0.9 s all trucks still move, and at 1.1 s
        // all have stopped.
        world.World.Game.Step(0.9f);
        Assert.All(leader.Trucks, t => Assert.True(t.CanMove));
        world.World.Game.Step(0.2f);
        Assert.All(leader.Trucks, t => Assert.False(t.CanMove));

        // A size of zero goes straight to the leader and must clear the team at once, without a
        // step.
        leader.SetTrailProp(new WorkerTrialData { prop1 = 0f });
        Assert.Empty(leader.Trucks);
        // With no truck to take a place from, the leader answers Vector3.Zero. A caller has to
        // read this as no position and leave the captain where he is, not move him to the world's
        // origin.
        Assert.Equal(Vector3.Zero, leader.GetCaptainPos());
    }
}
