/*
 * Puts trees and posts into the truck's saw and checks what each attack pulse does to them, to the
 * truck's speed and to its effects. A pulse comes about every half second and switches the saw
 * trigger off and on, so whatever is inside makes contact again. Contacts arrive after the frame's
 * updates, so WaitForAPulse runs one more frame before a test reads results.
 * AddTreesAndWaitForAPulse also waits out the cooldown in which a new tree refuses hits.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Player;

public sealed class PlayerControllerAttackTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    private BigFloat Damage => Player.Prop!.AttackDamage;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_pulse_switches_the_saw_off_and_on_so_a_tree_inside_is_hit_again_once()
    {
        // The health is far above what a few pulses can take, so the tree stands throughout.
        var tree = AddTreesAndWaitForAPulse(1_000_000f, Vector3.Zero)[0];
        Assert.Equal(tree.maxHealth - Damage, tree.currentHealth);

        // Between pulses a tree that stays inside is not hit; each pulse hits it once.
        for (int pulse = 1; pulse <= 4; pulse++)
        {
            var before = tree.currentHealth;
            // Half of a pulse interval, so no pulse falls into this step.
            _world.Step(0.25f);
            Assert.Equal(before, tree.currentHealth);
            WaitForAPulse();
            Assert.Equal(before - Damage, tree.currentHealth);
        }
    }

    [Fact]
    public void Pulses_come_every_half_second()
    {
        int first = Player.PulseCount;
        _world.Step(3f);

        // 0.5 s and a frame apart at 60 frames a second: five or six pulses in three seconds.
        Assert.InRange(Player.PulseCount - first, 5, 6);
    }

    [Fact]
    public void Only_the_first_hit_of_a_pulse_slows_the_truck_and_every_tree_inside_is_damaged()
    {
        // Stops the speed from recovering, so the slowed factor can be read exactly.
        Player.speedUpRate = 0f;
        // Twice the damage as health makes the hit ratio 0.5. Three trees in one pulse show that
        // the slowing is not repeated for each.
        var trees = AddTreesAndWaitForAPulse(Damage.value * 2f, new Vector3(-0.8f, 0f, 0f), new Vector3(0f, 0f, 0.3f), new Vector3(0.8f, 0f, 0f));

        Assert.All(trees, t => Assert.Equal(t.maxHealth - Damage, t.currentHealth));
        Assert.Equal(0.5f, Player.currSpeedFactor, 4);
        Assert.True(Player.isAttacking);
        Assert.True(Player.hasAttacked);
        Assert.Equal(0.5f, Player.damageHealthRatio, 4);
    }

    [Fact]
    public void The_speed_factor_climbs_back_to_one_in_the_time_its_rate_gives()
    {
        // From 0.2 a rate of 0.5 a second, for example, gives 0.975 after 1.55 s and would pass 1
        // after 1.65 s, where the factor is held at exactly 1.
        Player.currSpeedFactor = 0.2f;
        _world.Step(1.55f);
        Assert.InRange(Player.currSpeedFactor, 0.9f, 0.999f);

        _world.Step(0.1f);
        Assert.Equal(1f, Player.currSpeedFactor);
    }

    [Fact]
    public void A_weak_bite_smokes_the_chimney_and_two_pulses_without_a_tree_end_the_cut()
    {
        // One bite takes a tenth of this tree's health, weak enough for the smoke.
        var tree = AddTreesAndWaitForAPulse(Damage.value * 10f, Vector3.Zero)[0];
        Assert.True(Player.isAttacking);
        Assert.True(Player.IsEffectShown(EffectType.ChimneySmoke));
        Assert.Equal(PlayerController.CarCutClip, Player.CurrentClip);

        // Take the tree away: the count of pulses without a hit reaches two.
        tree.Transform.Position += new Vector3(0f, 0f, 50f);
        int pulses = Player.PulseCount;
        // Two pulses take about a second, so 1.5 seconds leaves a margin.
        Assert.True(_world.Game.StepUntil(() => Player.PulseCount >= pulses + 2, 1.5f));
        Assert.False(Player.isAttacking);
        Assert.False(Player.IsEffectShown(EffectType.ChimneySmoke));
        Assert.Equal(PlayerController.CarIdleClip, Player.CurrentClip);
    }

    [Fact]
    public void A_refused_hit_neither_slows_the_truck_nor_smokes()
    {
        // A tree that has just grown refuses hits for its cooldown.
        Player.attackTimer = Player.attackInterval;
        // The timer is already due, so the pulse meets the tree in its first frame, inside its
        // cooldown.
        _world.AddTree(Vector3.Zero, health: 10f);
        Player.currSpeedFactor = 1f;
        _world.Frames(1);

        // The ratio of -1 stands for a refused hit. The contact still counts as an attack, which
        // is why hasAttacked is set.
        Assert.Equal(-1f, Player.damageHealthRatio);
        Assert.True(Player.hasAttacked);
        Assert.Equal(1f, Player.currSpeedFactor);
        Assert.False(Player.IsEffectShown(EffectType.ChimneySmoke));
    }

    [Fact]
    public void A_tree_tagged_collider_without_a_tree_logs_and_still_shows_the_hit()
    {
        using var cap = Log.Capture();
        // The post has the tag and layer of a tree but no tree component, so the lookup comes back
        // empty.
        _world.AddTaggedPost(Vector3.Zero, PlayerController.TreeTag, PlayerControllerWorld.TreeLayer);
        _world.Frames(1);

        Assert.True(cap.Contains("tree == null"));
        // The effect may still be waiting or already be shown after one frame, so both counts are
        // added.
        Assert.True(Player.HitEffects.PendingCount + Player.HitEffects.LiveCount > 0);
    }

    [Fact]
    public void Something_else_in_the_saw_without_an_enemy_logs_and_changes_nothing()
    {
        using var cap = Log.Capture();
        Player.currSpeedFactor = 1f;
        // On the tree layer the saw still touches it, but without the tree tag it is treated as a
        // possible enemy.
        _world.AddTaggedPost(Vector3.Zero, "Untagged", PlayerControllerWorld.TreeLayer);
        _world.Frames(1);

        Assert.True(cap.Contains("enemy == null"));
        Assert.False(Player.hasAttacked);
        Assert.Equal(1f, Player.currSpeedFactor);
    }

    [Fact]
    public void The_hit_chips_appear_at_the_tree_and_go_away_after_their_lifetime()
    {
        // Keeps further pulses away, so the chips from the tree's first contact can run out before
        // the real check.
        Player.attackInterval = 100f;
        var tree = _world.AddTree(Vector3.Zero, health: 1_000_000f);
        _world.Step(Player.hitEffect.lifetime + 0.2f);
        Assert.Equal(0, Player.HitEffects.LiveCount);

        Player.attackTimer = Player.attackInterval + 1f;
        // One frame for the pulse and one for the contact that follows it.
        _world.Frames(2);
        Assert.Equal(1, Player.HitEffects.LiveCount);
        var chips = _world.Game.Engine.FindObjectsOfType<Timberhaul.Game.Player.Controller.BurstEffect>().Single();
        Assert.True(Vector3.Distance(tree.Transform.Position + Player.hitEffect.position, chips.Transform.Position) < 1e-3f);

        _world.Step(Player.hitEffect.lifetime + 0.05f);
        Assert.Equal(0, Player.HitEffects.LiveCount);
        // The chips are switched off at the end of their life, and their object can still be read.
        Assert.False(chips.GameObject.ActiveSelf);
    }

    private TreeController[] AddTreesAndWaitForAPulse(float health, params Vector3[] offsets)
    {
        var trees = offsets.Select(o => _world.AddTree(o, health)).ToArray();

        // Past the young trees' cooldown, then the next pulse hits them.
        Player.attackTimer = 0f;
        // With the timer at 0, these 0.2 seconds stay short of the next pulse, so no hit is wasted
        // on the cooldown.
        _world.Step(0.2f);
        WaitForAPulse();
        return trees;
    }

    private void WaitForAPulse()
    {
        int pulses = Player.PulseCount;
        // One interval of 0.5 s plus a margin; a missing pulse fails here.
        Assert.True(_world.Game.StepUntil(() => Player.PulseCount > pulses, 0.6f));

        // The trigger's contacts come after the frame's updates: one more frame for the hits.
        _world.Frames(1);
    }

    /// <summary>
    /// Both 1.5 and 2.5 round to 2, the even neighbour. From width 2 on there is one copy per unit
    /// of width and the machine itself is hidden; below that there are no copies and it stays
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3f, 3)]
    [InlineData(0.4f, 0)]
    public void The_width_of_the_cut_is_the_range_factor_rounded_half_to_even_with_a_machine_copy_per_width(float factor, int width)
    {
        // The buff is the part added to 1, so a factor of 2.5 is passed as 1.5.
        Player.Prop!.SetItemBuff(BuffType.AttackRange, factor - 1f);
        Player.UpdateAttackRange();

        var machine = Player.currSawMachine!;
        int copies = width >= 2 ? width : 0;
        Assert.Equal(width, Player.attackTrigger!.LocalScale.X);
        Assert.Equal(width >= 2, Player.buffEffectList[1]!.ActiveSelf);
        Assert.Equal(copies, machine.sawMachineBuffList.Count);
        Assert.Equal(copies, machine.sawBaseBuffGroup!.ChildCount);
        Assert.Equal(copies < 2, machine.GameObject.ActiveSelf);
    }

    [Fact]
    public void Wide_cut_copies_take_the_damage_colour_while_that_booster_runs_and_width_one_brings_the_machine_back()
    {
        // The damage booster's slot runs and the wide cut doubles the width.
        Player.buffTypePairs[BuffType.AttackDamage].remainTime = 5f;
        Player.Prop!.SetItemBuff(BuffType.AttackRange, 1f);
        Player.UpdateAttackRange();

        var machine = Player.currSawMachine!;
        Assert.NotEmpty(machine.sawPartBuffList);
        // Colour must reach the original saws as well as the copies, since the originals come back
        // when the cut narrows.
        Assert.All(machine.sawPartList.Concat(machine.sawPartBuffList), saw => Assert.Equal(machine.damageSawColor, saw.sawRenderer!.ColorOverride));

        Player.Prop.SetItemBuff(BuffType.AttackRange, 0f);
        Player.UpdateAttackRange();

        Assert.True(machine.GameObject.ActiveSelf);
        Assert.Empty(machine.sawMachineBuffList);
        // Copies may still hang under the group after the lists are emptied, so each one left must
        // at least be inactive.
        Assert.All(machine.sawBaseBuffGroup!.Children, copy => Assert.False(copy.GameObject.ActiveInHierarchy));
        Assert.False(Player.buffEffectList[1]!.ActiveSelf);
    }

    [Fact]
    public void Effect_indices_outside_the_list_and_empty_entries_are_ignored()
    {
        // Indices beyond either end must pass without an exception, which is all these calls
        // check.
        Player.EnableEffect((EffectType)42);
        Player.DisableEffect((EffectType)(-1));
        Player.EnableEffect(EffectType.GetBuff);

        // Leaves indices 0 to 2. The chimney smoke lies beyond them and cannot be shown, while the
        // trail is still within and works.
        Player.effectList.RemoveRange(3, Player.effectList.Count - 3);
        Player.EnableEffect(EffectType.ChimneySmoke);
        Player.DisableEffect(EffectType.FullPack);
        Assert.False(Player.IsEffectShown(EffectType.ChimneySmoke));

        Player.EnableEffect(EffectType.Trail);
        Assert.True(Player.IsEffectShown(EffectType.Trail));
    }
}
