/*
 * Exercises EnemyController's damage rules and plays one full chain from sawing a gem box to the
 * gems being credited. The island test builds a HudWorld and lets the truck's saw do the damage.
 * The other tests call Spawn for a single gem box in a plain GameHarness, set its fields, and then
 * read its health or send it DamageMessage values. Spawn has to run before Hit, because Hit steps
 * the harness that Spawn creates.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>Damageable objects: health, cooldown, hit-times, the death hook; and the gem box broken by the truck's saw on the island.</summary>
public sealed class EnemyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, and a test fills just one of these two fields, so
    /// Dispose has to accept null in the other.
    /// </summary>
    private HudWorld? _world;
    private GameHarness? _game;

    public void Dispose()
    {
        _world?.Dispose();
        _game?.Dispose();
    }

    [Fact]
    public void The_saw_breaks_a_gem_box_of_the_island_and_the_truck_takes_the_gem_it_leaves()
    {
        // The first island keeps its field clear; the second has gem boxes by its path.
        _world = new HudWorld(skipStart: true);
        _world.Start();
        var first = _world.Level;
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
        DebugManager.Instance.PassLevel();
        // The old level is still started right after PassLevel, so waiting for isGameStart alone
        // could pass at once; the instance must also differ from the first.
        Assert.True(_world.Game.StepUntil(() => Timberhaul.Game.World.LevelManager.TryGetInstance(out var next) && next != first && next.isGameStart, 20f));
        Assert.Equal(1, PlayerPrefsManager.CurrentLevel);
        var box = _world.Game.Engine.Find("GemBox_0")!.GetComponent<EnemyController>()!;
        var truck = _world.Level.player!;

        // The truck drives up to the box with its saw in front.
        var spot = box.Transform.Position;
        // The truck is placed 2.2 units short of the box and turned along +Z to face it, so the
        // saw reaches it without any stick input.
        truck.Transform.Position = spot - new Vector3(0f, 0f, 2.2f);
        truck.Transform.Forward = Vector3.UnitZ;
        Assert.True(_world.Game.StepUntil(() => box.IsDead, 5f), $"box health {box.CurrentHealth}");
        Assert.True(_world.Game.StepUntil(() => box.model!.Transform.LocalScale.X < 0.01f, 2f), "the broken box never shrank away");

        var gem = box.GetComponent<GemBox>()!.DroppedGem!.GetComponent<ItemPickup>()!;
        Assert.True(gem.GameObject.ActiveInHierarchy);
        Assert.Equal(ItemType.GemPack, gem.ItemType);
        // Height is left out: the gem has to lie at the box's X and Z only.
        Assert.Equal(new Vector2(spot.X, spot.Z), new Vector2(gem.Transform.Position.X, gem.Transform.Position.Z));
        truck.Transform.Position = gem.Transform.Position;
        Assert.True(_world.Game.StepUntil(() => gem.Popup != null, 3f));
        // Read before the button is pressed, so the difference checked at the end is this payout
        // alone.
        int gems = PlayerPrefsManager.GemValue;
        _world.Step(0.4f);
        var popup = gem.Popup!;
        Assert.True(popup.freeButton!.GameObject.ActiveInHierarchy);
        _world.Click(popup.freeButton!);
        _world.Step(0.2f);
        Assert.True(popup.GameObject.IsDestroyed || !popup.GameObject.ActiveInHierarchy || popup.IsClosing, "the popup stays open");
        // The total is compared only after the flight has landed and four more seconds have run,
        // so a repeated credit would fail the test too.
        _world.LandEverything();
        _world.Step(4f);

        Assert.Equal(gems + GemBoxTemplate.GemsInBox, PlayerPrefsManager.GemValue);
        Assert.True(gem.IsDead);
        Assert.False(gem.GameObject.ActiveSelf);
    }

    [Fact]
    public void Hit_times_fix_the_health_on_the_first_hit_and_equal_hits_kill_on_the_last()
    {
        var enemy = Spawn(e =>
        {
            e.useHitTimes = true;
            e.hitTimesToDie = 5;
        });
        int deaths = 0;
        enemy.OnDeath += () => deaths++;

        Hit(enemy, 20f);
        // The maximum of 98 lies just under 5 × 20, so the hits leave 78, 58, 38 and 18, and the
        // fifth goes below zero.
        Assert.Equal(new BigFloat(98f, 0), enemy.MaxHealth);
        Assert.Equal(new BigFloat(78f, 0), enemy.CurrentHealth);
        for (int i = 2; i <= 5; i++)
        {
            Assert.False(enemy.IsDead);
            Hit(enemy, 20f);
        }

        Assert.True(enemy.IsDead);
        // The last Hit has already stepped past the deferred death event; these extra frames would
        // expose a second one.
        _game!.Step(GameHarness.FrameTime);
        _game.Step(0.5f);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void A_hit_within_the_cooldown_and_hits_on_a_dead_object_are_ignored_and_death_fires_after_the_frame()
    {
        var enemy = Spawn(e =>
        {
            e.maxHealthStr = "30";
            e.useHitTimes = false;
        });
        int deaths = 0;
        enemy.OnDeath += () => deaths++;
        int damaged = 0;
        enemy.OnTakeDamage += () => damaged++;

        enemy.ApplyDamage(new DamageMessage(null, new BigFloat(10f, 0), false));
        // Only 0.05 seconds pass, so the second hit falls within the cooldown: health stays at 30
        // - 10 = 20 and OnTakeDamage is not raised again.
        _game!.Step(0.05f);
        enemy.ApplyDamage(new DamageMessage(null, new BigFloat(10f, 0), false));
        Assert.Equal(new BigFloat(20f, 0), enemy.CurrentHealth);
        Assert.Equal(1, damaged);

        // Now 0.15 seconds have passed since the accepted hit, so this one counts and its 50
        // exceeds the 20 left.
        _game.Step(0.1f);
        enemy.ApplyDamage(new DamageMessage(null, new BigFloat(50f, 0), false));
        Assert.True(enemy.IsDead);
        Assert.Equal(0, deaths);
        _game.Step(GameHarness.FrameTime);
        Assert.Equal(1, deaths);

        // The wait outlasts the cooldown, so the next hit is refused because the object is dead;
        // damaged stays at 2, the first hit and the killing one.
        _game.Step(0.2f);
        enemy.ApplyDamage(new DamageMessage(null, new BigFloat(50f, 0), false));
        Assert.Equal(2, damaged);
        Assert.Equal(1, deaths);
        Assert.Equal(0f, enemy.HealthFraction);
    }

    [Fact]
    public void A_health_text_that_is_no_number_counts_as_100_with_an_error_line()
    {
        // Capture has to begin before Spawn, because the health text is read while Spawn runs.
        using var log = Log.Capture();
        var enemy = Spawn(e => e.maxHealthStr = "lots");
        Assert.Equal(new BigFloat(100f, 0), enemy.MaxHealth);
        Assert.True(log.Contains(LogLevel.Error, "health \"lots\" is not a number, 100 is used"));
    }

    [Fact]
    public void The_one_hit_switch_kills_at_once()
    {
        // 1E+5 is 100,000, so a hit of 1 can kill only through the switch.
        var enemy = Spawn(e => e.maxHealthStr = "1E+5");
        DebugManager.Instance.oneChopMan = true;
        Hit(enemy, 1f);
        Assert.True(enemy.IsDead);
    }

    private EnemyController Spawn(Action<EnemyController> configure)
    {
        _game = new GameHarness().AfterBuild(scene => GameHarness.FindIn<DebugManager>(scene)!.notLoadTrees = true);
        _game.Start();
        var go = _game.Engine.Instantiate(GemBoxTemplate.GemBox);
        go.Transform.Position = new Vector3(40f, 0f, 200f);
        var enemy = go.GetComponent<EnemyController>()!;
        // The settings go in after instantiation but before the next frame, so MaxHealth already
        // reflects them when Spawn returns.
        configure(enemy);
        _game.Step(GameHarness.FrameTime);
        return enemy;
    }

    /// <summary>
    /// Stepping 0.15 seconds after the damage outlasts the cooldown, so consecutive calls each
    /// count, and it also lets a pending OnDeath fire.
    /// </summary>
    private void Hit(EnemyController enemy, float amount)
    {
        enemy.ApplyDamage(new DamageMessage(null, new BigFloat(amount, 0), false));
        _game!.Step(0.15f);
    }
}
