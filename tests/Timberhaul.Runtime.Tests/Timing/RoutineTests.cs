/*
 * Drives coroutines and delayed calls by ticking an Engine by hand in steps of 0.1 seconds, and
 * checks when they resume, stop and fail. Each test creates its engine before the host component
 * that owns the routines. The routines are local iterators whose log entries or counters show how
 * far they got.
 */
using System.Collections;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Runtime.Tests.Timing;

[Collection("Engine")]
public sealed class RoutineTests
{
    private const float Dt = 0.1f;

    [Fact]
    public void Waits_follow_scaled_time_and_pause_with_time_scale_zero()
    {
        var engine = new Engine();
        var host = new GameObject("host").AddComponent<Host>();
        var log = new List<string>();
        engine.Tick(Dt);

        host.StartCoroutine(Steps(log));
        // StartCoroutine runs the body up to its first yield at once, so "start" is there before
        // another tick.
        Assert.Equal(new[] { "start" }, log);

        engine.Clock.TimeScale = 0f;
        // Thirty ticks make 3 real seconds, well past the 0.5 second wait, while the scaled wait
        // that follows gets no time at all.
        for (int i = 0; i < 30; i++)
        {
            engine.Tick(Dt);
        }

        Assert.DoesNotContain("scaled", log);
        Assert.Contains("real", log);

        engine.Clock.TimeScale = 1f;
        // Twelve ticks give 1.2 scaled seconds: about ten serve the one-second wait and the rest
        // the single-frame yields.
        for (int i = 0; i < 12; i++)
        {
            engine.Tick(Dt);
        }

        Assert.Equal(new[] { "start", "real", "scaled", "next", "end-of-frame", "nested", "done" }, log);

        static IEnumerator Steps(List<string> log)
        {
            log.Add("start");
            yield return new WaitForSecondsRealtime(0.5f);
            log.Add("real");
            yield return new WaitForSeconds(1f);
            log.Add("scaled");
            yield return null;
            log.Add("next");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
            // Yielding another iterator holds this one until that has ended, so "nested" comes
            // before "done".
            yield return Nested(log);
            log.Add("done");
        }

        static IEnumerator Nested(List<string> log)
        {
            yield return null;
            log.Add("nested");
        }
    }

    [Fact]
    public void Routines_stop_with_their_owner_but_delayed_calls_survive_deactivation()
    {
        var engine = new Engine();
        var host = new GameObject("host").AddComponent<Host>();
        engine.Tick(Dt);
        int ticks = 0;
        int calls = 0;
        host.StartCoroutine(Forever(() => ticks++));
        host.InvokeRepeating(() => calls++, 0.1f, 0.1f);

        engine.Tick(Dt);
        host.GameObject.SetActive(false);
        int ticksWhenStopped = ticks;
        engine.Tick(Dt);
        engine.Tick(Dt);

        Assert.Equal(ticksWhenStopped, ticks);
        // Three ticks have passed since the call was scheduled, two of them while the host was
        // inactive.
        Assert.True(calls >= 2);

        host.CancelInvoke();
        int callsWhenCancelled = calls;
        engine.Tick(Dt);
        Assert.Equal(callsWhenCancelled, calls);

        static IEnumerator Forever(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var engine = new Engine();
        var host = new GameObject("host").AddComponent<Host>();
        using var capture = Logging.Log.Capture();

        var routine = host.StartCoroutine(Fails());
        // The routine yields once before it throws, so the exception arises inside this tick,
        // which must not let it out.
        engine.Tick(Dt);

        Assert.True(routine.IsDone);
        Assert.True(capture.Contains(Logging.LogLevel.Error, "Routine failed"));

        static IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Host : Component
    {
    }
}
