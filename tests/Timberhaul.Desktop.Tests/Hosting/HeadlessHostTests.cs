/*
 * Checks the loop that runs the engine without a window: how seconds become a number of fixed
 * steps, how those steps move the engine's clock, and how a stop request or a bad step length is
 * handled. The tests that run frames hand a new Engine to the host and compare the returned frame
 * count with what was asked for.
 */
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Hosting;

namespace Timberhaul.Desktop.Tests.Hosting;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// other engine tests in it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HeadlessHostTests
{
    /// <summary>
    /// 0.01 s is 0.6 of a 1/60 s step and still gives one frame; zero, negative and NaN seconds
    /// give none.
    /// </summary>
    [Theory]
    [InlineData(5.0, 1f / 60f, 300)]
    [InlineData(30.0, 1f / 60f, 1800)]
    [InlineData(1.0, 0.1f, 10)]
    [InlineData(0.01, 1f / 60f, 1)]
    [InlineData(0.0, 1f / 60f, 0)]
    [InlineData(-3.0, 1f / 60f, 0)]
    [InlineData(double.NaN, 1f / 60f, 0)]
    public void Seconds_become_whole_fixed_steps_rounding_a_partial_step_up(double seconds, float step, long frames)
    {
        Assert.Equal(frames, HeadlessHost.FramesFor(seconds, step));
    }

    [Fact]
    public void Running_seconds_steps_the_clock_by_the_fixed_step_even_with_the_game_paused()
    {
        var engine = new Engine();
        engine.Clock.TimeScale = 0f;
        var host = new HeadlessHost(engine, 0.05f);

        long frames = host.RunSeconds(2);

        // 2 s / 0.05 s = 40 frames. A time scale of 0 holds back the scaled time, while the frame
        // count and the unscaled time go on.
        Assert.Equal(40, frames);
        Assert.Equal(40, engine.Clock.FrameCount);
        Assert.Equal(2.0, engine.Clock.UnscaledTimeExact, 4);
        Assert.Equal(0.0, engine.Clock.TimeExact);
    }

    [Fact]
    public void A_stop_request_ends_the_run_after_the_current_frame()
    {
        var engine = new Engine();
        var host = new HeadlessHost(engine);
        host.FrameCompleted += e =>
        {
            if (e.Clock.FrameCount == 7)
            {
                host.RequestStop();
            }
        };

        Assert.Equal(7, host.RunFrames(100));
        // The stop request outlasts the run it ended, so a later run on the same host does no
        // frames.
        Assert.Equal(0, host.RunFrames(5));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void Steps_outside_zero_to_one_second_are_refused(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(new Engine(), step));
    }
}
