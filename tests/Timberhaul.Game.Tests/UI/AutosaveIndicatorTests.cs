/*
 * Waits for a periodic flush to bring up the mark, lets it run out, then watches ten more seconds
 * in which flushes go on but the mark must stay hidden.
 */
namespace Timberhaul.Game.Tests.UI;

/// <summary>The "SAVED" mark: it shows when a flush lands, fades, and does not blink at every flush.</summary>
public sealed class AutosaveIndicatorTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_flush_shows_the_mark_for_a_moment_and_the_next_flushes_within_the_gap_do_not()
    {
        var mark = _world.Hud.GetComponentInChildren<Game.UI.AutosaveIndicator>(includeInactive: true)!;
        long flushes = _world.Game.Store.FlushCount;

        Assert.True(_world.Game.StepUntil(() => mark.IsShown, 5f), "no mark after the periodic flush");
        Assert.True(_world.Game.Store.FlushCount > flushes);
        _world.Step(mark.showSeconds + 0.1f);
        Assert.False(mark.IsShown);

        // The count is taken again here because a hidden mark proves something only if a flush
        // really landed during the wait.
        long later = _world.Game.Store.FlushCount;
        Assert.False(_world.Game.StepUntil(() => mark.IsShown, 10f), "the mark blinked again within its gap");
        Assert.True(_world.Game.Store.FlushCount > later, "no flush happened meanwhile");
    }
}
