/*
 * Builds saw machines from their templates in a throwaway engine and checks what upgrades and
 * boosters do to them. A machine gets starting data and a per-level delta, then UpdateSawLevel
 * rebuilds it and the test reads sawPartList and the object tree. The booster tests go on to
 * AddSawBuff, which hides the machine and fills a separate copy group, and to the colour and
 * effect switches that have to reach those copies. Levels come from the static PlayerPrefsManager
 * store or, with isDebug on, from test1 to test4, so either must be set before the rebuild.
 */
using System.Numerics;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// SawTestWorld's constructor replaces the static PlayerPrefsManager.Store. xUnit runs the tests of
/// one collection one after another, so another class in it can't swap the store halfway through a
/// test.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class SawMachineTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the machines
    /// or stored levels of another.
    /// </summary>
    private readonly SawTestWorld _world = new();

    [Theory]
    [InlineData(1, 12, 2)] // inside stage 1, level 12 is the second level of the stage
    [InlineData(1, 7, 0)] // a level below the stage's start counts as level 0
    [InlineData(0, 3, 3)]
    public void Levels_come_from_the_current_stage_and_never_go_below_zero(int stage, int stored, int expectedLevel)
    {
        // The cases put the start of stage 1 at level 10: a stored 12 gives 12 - 10 = 2, while 7
        // gives -3, which is raised to 0. Stage 0 starts at 0, so 3 stays 3.
        SawTestWorld.SetStoredLevels(stage, stored, stored, stored, stored);
        var machine = _world.Make<SawMachineV2>(SawMachineTemplates.V2);
        machine.initSawLevelData = SawTestWorld.Level(2, 1, 1f, 100f, 30f);
        machine.deltaSawLevelData = SawTestWorld.Level(1, 2, 0.5f, 10f, 5f);

        machine.UpdateSawLevel();

        // Growth is the starting value plus delta times level. At level 2 that is 4 columns, 5
        // rows, scale 2, spin 120 and group spin 40, and the two heads carry 2 x 4 x 5 = 40 saws.
        int cols = 2 + expectedLevel;
        int rows = 1 + (2 * expectedLevel);
        float scale = 1f + (0.5f * expectedLevel);
        Assert.Equal(new SawGrowth(cols, rows, scale, 100f + (10f * expectedLevel), 30f + (5f * expectedLevel)), machine.CurrentGrowth());
        Assert.Equal(2 * cols * rows, machine.sawPartList.Count);
        Assert.All(machine.sawPartList, saw =>
        {
            Assert.Equal(new Vector3(scale), saw.sawPivot!.LocalScale);
            Assert.Equal(100f + (10f * expectedLevel), saw.rotateSpeed);
            Assert.Equal(SawMachineTemplates.SteelColor, saw.sawRenderer!.ColorOverride);
        });
        Assert.Equal(30f + (5f * expectedLevel), machine.currBaseRotSpeed);
    }

    [Fact]
    public void Debug_levels_replace_the_stored_ones_and_each_upgrade_grows_its_own_value()
    {
        // If these were read, the machine would have 1 + 9 = 10 columns; the expected 2 shows that
        // isDebug shuts the store out.
        SawTestWorld.SetStoredLevels(0, 9, 9, 9, 9);
        var machine = _world.Make<SawMachineV3>(SawMachineTemplates.V3);
        machine.initSawLevelData = SawTestWorld.Level(1, 2, 1f, 0f, 50f);
        machine.deltaSawLevelData = SawTestWorld.Level(1, 1, 0.25f, 0f, 10f);
        machine.isDebug = true;
        machine.test1 = 1;
        machine.test2 = 2;
        machine.test3 = 3;
        machine.test4 = 4;

        // A different level per value shows which one drives what: test1 gives 1 + 1 = 2 columns,
        // test2 gives 2 + 2 = 4 rows, test3 gives 1 + 3 x 0.25 = 1.75 scale and test4 gives 50 + 4
        // x 10 = 90 group spin.
        Assert.Equal(new SawGrowth(2, 4, 1.75f, 0f, 90f), machine.CurrentGrowth());
    }

    [Theory]
    [InlineData(1, 2, 3, 6)]
    [InlineData(2, 2, 3, 12)] // V2: every saw on both heads
    [InlineData(3, 2, 3, 6)]
    [InlineData(4, 2, 3, 6)]
    [InlineData(4, 3, 40, 48)] // V4: no more teeth than the 16 belt positions per bar
    [InlineData(5, 2, 3, 6)]
    [InlineData(5, 20, 20, 121)] // V5: 11 groups of at most 11 poses
    [InlineData(6, 2, 3, 9)] // V6 and V7: columns + 1 disks
    [InlineData(6, 0, 4, 4)]
    [InlineData(7, 2, 3, 9)]
    public void Each_model_lays_out_its_saws_from_columns_and_rows(int model, int cols, int rows, int expectedSaws)
    {
        // Models count from 1 and stages from 0, hence the minus one.
        var prefab = SawMachineTemplates.ForStage(model - 1);
        // Starts five columns and rows too large, so the rebuild below has to shrink the machine
        // and can't pass by only adding saws.
        var machine = _world.MakeAt<SawMachine>(prefab, cols + 5, rows + 5);
        machine.initSawLevelData = SawTestWorld.Level(cols, rows);

        machine.UpdateSawLevel();

        Assert.Equal(expectedSaws, machine.sawPartList.Count);
        // Inactive saws are counted too, so a surplus saw that was merely hidden, not removed from
        // the tree, would fail here.
        Assert.Equal(expectedSaws, machine.GameObject.GetComponentsInChildren<SawPart>(includeInactive: true).Count);
    }

    // Saws at 2 x 3, at 3 x 3 and at 1 x 2 (columns x rows) for each model.
    [Theory]
    [InlineData(1, 6, 9, 2)]
    [InlineData(2, 12, 18, 4)]
    [InlineData(3, 6, 9, 2)]
    [InlineData(4, 6, 9, 2)]
    [InlineData(5, 6, 9, 2)]
    [InlineData(6, 9, 12, 4)]
    [InlineData(7, 9, 12, 4)]
    public void A_rebuild_keeps_the_saws_and_disks_it_still_needs_and_drops_the_rest(int model, int saws, int grown, int shrunk)
    {
        var machine = _world.MakeAt<SawMachine>(SawMachineTemplates.ForStage(model - 1), 8, 8);
        machine.initSawLevelData = SawTestWorld.Level(2, 3);
        machine.UpdateSawLevel();
        // Copied, because the rebuilds below may refill the machine's own list.
        var first = machine.sawPartList.ToList();
        // Saws can share a disk; the set keeps each parent once, so it compares the disks
        // themselves and not how many saws sit on them.
        var firstDisks = first.Select(saw => saw.Transform.Parent!.GameObject).ToHashSet();
        Assert.Equal(saws, first.Count);

        // A purchase that changes no count rebuilds with the very same saws on the very same disks.
        machine.UpdateSawLevel();
        Assert.Equal(first.ToHashSet(), machine.sawPartList.ToHashSet());
        Assert.Equal(firstDisks, machine.sawPartList.Select(saw => saw.Transform.Parent!.GameObject).ToHashSet());
        Assert.All(machine.sawPartList, saw => Assert.True(saw.GameObject.ActiveInHierarchy));

        machine.initSawLevelData = SawTestWorld.Level(3, 3);
        machine.UpdateSawLevel();
        Assert.Equal(grown, machine.sawPartList.Count);
        // Assert.Subset takes the larger set first: the saws from 2 x 3 must all be among those at
        // 3 x 3, so growing may only add.
        Assert.Subset(machine.sawPartList.ToHashSet(), first.ToHashSet());
        Assert.All(machine.sawPartList, saw => Assert.True(saw.GameObject.ActiveInHierarchy));

        machine.initSawLevelData = SawTestWorld.Level(1, 2);
        machine.UpdateSawLevel();
        Assert.Equal(shrunk, machine.sawPartList.Count);
        Assert.Equal(shrunk, machine.GameObject.GetComponentsInChildren<SawPart>(includeInactive: true).Count);
        Assert.All(machine.sawPartList, saw => Assert.True(saw.GameObject.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_machine_reserved_for_its_stage_top_builds_nothing_on_its_purchases(int model)
    {
        var machine = _world.MakeAt<SawMachine>(SawMachineTemplates.ForStage(model - 1), 1, 1);
        machine.initSawLevelData = SawTestWorld.Level(1, 1);
        machine.deltaSawLevelData = SawTestWorld.Level(1, 1);
        machine.isDebug = true;

        // Called while the machine is still at level 0. The set below includes inactive saws and
        // so catches the spares, while sawPartList must list only the saws in use, or the growth
        // check in the loop would fail.
        machine.ReserveStageTop(3);
        var made = machine.GameObject.GetComponentsInChildren<SawPart>(includeInactive: true).ToHashSet();
        int atStart = machine.sawPartList.Count;

        // Purchase by purchase up to the reserved top: the saws shown grow, no saw is made or dropped.
        for (int level = 1; level <= 3; level++)
        {
            (machine.test1, machine.test2) = (level, level);
            // Both counts become 1 + level, so the last round asks for 4 x 4, the size reserved
            // above.
            machine.UpdateSawLevel();
            Assert.True(machine.sawPartList.Count > atStart);
            Assert.Subset(made, machine.sawPartList.ToHashSet());
            // Equal sets rule out both a newly made saw and a destroyed one; the subset check
            // alone would miss the second.
            Assert.Equal(made, machine.GameObject.GetComponentsInChildren<SawPart>(includeInactive: true).ToHashSet());
            Assert.All(machine.sawPartList, saw => Assert.True(saw.GameObject.ActiveInHierarchy));
        }
    }

    [Fact]
    public void Centred_spacing_fills_outward_from_the_middle()
    {
        // The width is divided by the count: 1.2 / 4 = 0.3 apart, and an even count straddles the
        // middle at half a step, 0.15. With three the step is 0.4 and the first one sits at 0.
        float[] four = Enumerable.Range(0, 4).Select(k => SawSpacing.Centered(k, 4, 1.2f)).ToArray();
        float[] three = Enumerable.Range(0, 3).Select(k => SawSpacing.Centered(k, 3, 1.2f)).ToArray();

        Assert.Equal(new[] { -0.15f, 0.15f, -0.45f, 0.45f }, four, new NearComparer());
        Assert.Equal(new[] { 0f, 0.4f, -0.4f }, three, new NearComparer());
        // Indexes go in pairs with opposite signs: 0 and 1 lie 0.2 from the middle, 2 and 3 lie
        // 0.1 further out.
        Assert.Equal(new[] { 0.2f, -0.2f, 0.3f, -0.3f }, Enumerable.Range(0, 4).Select(i => SawSpacing.Paired(i, 0.1f, 0.2f)), new NearComparer());
    }

    [Fact]
    public void A_beam_machine_without_columns_has_one_disk_beside_the_gap_and_a_short_beam()
    {
        var machine = _world.MakeAt<SawMachineV6>(SawMachineTemplates.V6, cols: 0, rows: 4);

        var disk = Assert.Single(machine.sawGroup!.Children);
        // No columns still leaves 0 + 1 = 1 disk. It sits at 0.1 + 0.1 = 0.2 to the positive side,
        // not in the middle.
        Assert.Equal(0.1f + (0.2f / 2f), disk.LocalPosition.X, 5);
        Assert.Equal(0.11f + 0.15f, machine.diskBeam!.LocalScale.X, 5);
    }

    [Fact]
    public void Attack_range_copies_sit_in_a_centred_row_and_hide_the_machine()
    {
        var machine = _world.MakeAt<SawMachineV1>(SawMachineTemplates.V1, cols: 2, rows: 2);
        machine.sawBaseBuffWidth = 1.25f;
        // Moved off the origin, so the group's position below can only match if AddSawBuff places
        // the group at the machine.
        machine.Transform.Position = new Vector3(3f, 0f, 4f);

        machine.AddSawBuff(2);

        var group = machine.sawBaseBuffGroup!;
        Assert.Equal(machine.Transform.Position, group.Position);
        // Copies stand sawBaseBuffWidth apart around the middle: two at plus and minus 1.25 / 2,
        // three at -1.25, 0 and 1.25.
        Assert.Equal(new[] { -0.625f, 0.625f }, group.Children.Select(c => c.LocalPosition.X), new NearComparer());
        Assert.False(machine.GameObject.ActiveSelf);
        Assert.Equal(2, machine.sawMachineBuffList.Count);
        Assert.All(machine.sawMachineBuffList, copy =>
        {
            Assert.True(copy.GameObject.ActiveInHierarchy);
            Assert.Equal(4, copy.sawPartList.Count);
        });
        Assert.Equal(2, machine.sawGroupBuffList.Count);
        Assert.Equal(8, machine.sawPartBuffList.Count);

        // Taken before ClearSawBuff, which empties the machine's list.
        var copies = machine.sawMachineBuffList.ToHashSet();
        machine.ClearSawBuff();

        // The copies stay in the group, only inactive, which is what lets the next AddSawBuff use
        // them again.
        Assert.All(group.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Empty(machine.sawMachineBuffList);
        Assert.Empty(machine.sawGroupBuffList);
        Assert.Empty(machine.sawPartBuffList);
        // ClearSawBuff does not bring the machine itself back into view.
        Assert.False(machine.GameObject.ActiveSelf);

        // The next booster shows the put-away copies again, one more is made.
        machine.AddSawBuff(3);
        Assert.Equal(3, machine.sawMachineBuffList.Count);
        Assert.Subset(machine.sawMachineBuffList.ToHashSet(), copies);
        // Two reused copies plus one new make three; making three fresh ones would leave five
        // children.
        Assert.Equal(3, group.ChildCount);
        Assert.All(machine.sawMachineBuffList, copy => Assert.Equal(4, copy.sawPartList.Count));
        // Sorted first, since the order in which reused copies take their places is not part of
        // the rule.
        Assert.Equal(new[] { -1.25f, 0f, 1.25f }, machine.sawMachineBuffList.Select(c => c.Transform.LocalPosition.X).Order(), new NearComparer());
    }

    [Fact]
    public void Chainsaw_copies_collect_their_teeth_from_the_belt_and_counter_rotating_copies_both_heads()
    {
        var chainsaw = _world.MakeAt<SawMachineV4>(SawMachineTemplates.V4, cols: 2, rows: 3);
        var rotors = _world.MakeAt<SawMachineV2>(SawMachineTemplates.V2, cols: 2, rows: 1);

        chainsaw.AddSawBuff(3);
        rotors.AddSawBuff(2);

        // Each chainsaw copy has 2 x 3 = 6 teeth and one group. Each counter-rotating copy has 2 x
        // 2 x 1 = 4 saws and two groups, one per head.
        Assert.Equal(3 * 6, chainsaw.sawPartBuffList.Count);
        Assert.Equal(3, chainsaw.sawGroupBuffList.Count);
        Assert.Equal(2 * 4, rotors.sawPartBuffList.Count);
        Assert.Equal(4, rotors.sawGroupBuffList.Count);
    }

    [Fact]
    public void Destroying_a_machine_takes_its_copies_with_it()
    {
        var machine = _world.MakeAt<SawMachineV3>(SawMachineTemplates.V3, cols: 1, rows: 3);
        machine.AddSawBuff(3);
        var group = machine.sawBaseBuffGroup!;

        // The copies hang under the group, which is no child of the machine, so destroying the
        // machine's own tree would not reach them. They must be gone at once, without a frame in
        // between.
        _world.Engine.Destroy(machine.GameObject);

        Assert.Equal(0, group.ChildCount);
    }

    [Fact]
    public void Damage_colour_tints_every_saw_on_its_renderer_and_turning_it_off_restores_the_saw_colour()
    {
        var machine = _world.MakeAt<SawMachineV6>(SawMachineTemplates.V6, cols: 1, rows: 3);
        // Set before the rebuild, which hands the colour to the saws; the copies made afterwards
        // have to carry it too.
        machine.sawColor = Color.FromHex("#FFD700");
        machine.UpdateSawLevel();
        var shared = machine.sawPartList[0].sawRenderer!.Material!;
        var sharedColor = shared.BaseColor;
        machine.AddSawBuff(2);
        var all = machine.sawPartList.Concat(machine.sawPartBuffList).ToList();

        machine.SetSawBuffColor(true);
        Assert.All(all, saw => Assert.Equal(machine.damageSawColor, saw.sawRenderer!.ColorOverride));

        machine.SetSawBuffColor(false);
        Assert.All(all, saw => Assert.Equal(Color.FromHex("#FFD700"), saw.sawRenderer!.ColorOverride));
        // The saws share one material, so a tint written into it would colour them all and outlast
        // the effect. The tint belongs in each renderer's ColorOverride, and the material must
        // come through unchanged.
        Assert.All(all, saw => Assert.Same(shared, saw.sawRenderer!.Material));
        Assert.Equal(sharedColor, shared.BaseColor);
    }

    [Fact]
    public void Damage_effect_shows_on_the_machine_and_on_every_copy()
    {
        var machine = _world.MakeAt<SawMachineV1>(SawMachineTemplates.V1, cols: 1, rows: 1);
        machine.AddSawBuff(2);

        machine.SetDamageBuff(true);
        // ActiveSelf and not ActiveInHierarchy, because AddSawBuff has hidden the machine that
        // owns this effect.
        Assert.True(machine.damageBuffVFX!.ActiveSelf);
        Assert.All(machine.sawMachineBuffList, copy => Assert.True(copy.damageBuffVFX!.ActiveSelf));

        machine.SetDamageBuff(false);
        Assert.False(machine.damageBuffVFX.ActiveSelf);
        Assert.All(machine.sawMachineBuffList, copy => Assert.False(copy.damageBuffVFX!.ActiveSelf));
    }

    [Fact]
    public void The_bare_base_only_warns_and_a_machine_without_a_copy_group_makes_no_copies()
    {
        using var cap = Log.Capture();
        var bare = new GameObject("Bare").AddComponent<SawMachine>();
        bare.sawBaseBuffGroup = new GameObject("Group").Transform;

        bare.UpdateSawLevel();
        bare.AddSawBuff(2);

        // The base methods only log, at Debug level; the machine stays visible and the group
        // empty.
        Assert.True(cap.Contains(LogLevel.Debug, "UpdateSawLevel Base"));
        Assert.True(cap.Contains(LogLevel.Debug, "AddSawBuff Base"));
        Assert.True(bare.GameObject.ActiveSelf);
        Assert.Equal(0, bare.sawBaseBuffGroup.ChildCount);

        var loose = _world.MakeAt<SawMachineV2>(SawMachineTemplates.V2, 1, 1);
        // Without a group there is nowhere to put copies: AddSawBuff logs an error and must leave
        // the machine visible, or no saw would be shown at all.
        loose.sawBaseBuffGroup = null;
        loose.AddSawBuff(2);
        Assert.True(loose.GameObject.ActiveSelf);
        Assert.Empty(loose.sawMachineBuffList);
        Assert.NotEmpty(cap.Errors);
    }

    private sealed class NearComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance count as equal and so need equal hashes; a constant is the
        /// simple way to ensure that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
