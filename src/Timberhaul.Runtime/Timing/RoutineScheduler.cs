/*
 * Runs iterators and delayed calls for components against the engine's clock. Start runs a body at
 * once through Advance, which steps it until a yield that really waits and stores that wait on the
 * routine; StepFrame and StepEndOfFrame later test the wait and call Advance again. Stopping and
 * cancelling only set flags, and entries leave the lists after a pass has gone through them, so
 * code run by a pass may start, stop or cancel without shifting the indexes in use.
 */
using System.Collections;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Timing;

/// <summary>
/// Steps the timed routines and delayed calls of all components. A routine runs at once up to its
/// first yield, then resumes after the frame's Update when its wait is over; end-of-frame waits
/// resume after LateUpdate. Routines stop with their owner (disable or destroy); delayed calls stop
/// only when the owner is destroyed or they are cancelled.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _calls = new();

    // Finished delayed calls, kept for the next Invoke so a delayed call makes no garbage.
    private readonly Stack<DelayedCall> _spareCalls = new();
    private bool _inEndOfFrame;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// Includes routines that are done but not yet swept out by RemoveFinished.
    /// </summary>
    public int RunningCount => _routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner != null && !owner.IsActiveAndEnabled)
        {
            // The caller still gets a routine, already done and never listed, so another routine
            // that yields it goes straight on.
            Log.Error($"[{owner.GetType().Name}] Routine could not be started because '{owner.Name}' is inactive.");
            routine.IsDone = true;
            return routine;
        }

        // Listed before its first step, so a StopAll made by the body itself finds it.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine != null)
        {
            routine.IsDone = true;
        }
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].IsDone = true;
            }
        }
    }

    internal void Invoke(Component owner, Action action, float delay, float rate)
    {
        // A negative delay counts as zero. The due time is on the scaled clock, so a time scale of
        // 0 holds the call back.
        double due = _engine.Clock.TimeExact + Math.Max(0f, delay);
        if (_spareCalls.TryPop(out var call))
        {
            call.Reset(owner, action, due, rate);
        }
        else
        {
            call = new DelayedCall(owner, action, due, rate);
        }

        _calls.Add(call);
    }

    internal void CancelInvokes(Component owner, Action? action)
    {
        for (int i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            // A null action cancels every call of the owner. Delegates compare by target and
            // method, so a newly made delegate for the same method matches.
            if (ReferenceEquals(call.Owner, owner) && (action == null || call.Action.Equals(action)))
            {
                call.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Component owner, Action action)
    {
        foreach (var call in _calls)
        {
            if (!call.Cancelled && ReferenceEquals(call.Owner, owner) && call.Action.Equals(action))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes routines whose wait is over (after Update), then fires due delayed calls.</summary>
    internal void StepFrame()
    {
        // Routines started during the loop have already run to their first yield in Start; the
        // fixed count keeps them from being stepped twice in this pass.
        int count = _routines.Count;
        var clock = _engine.Clock;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.Wait == Routine.WaitKind.EndOfFrame)
            {
                continue;
            }

            bool ready = r.Wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledSeconds => clock.TimeExact >= r.ResumeAt,
                Routine.WaitKind.RealSeconds => clock.UnscaledTimeExact >= r.ResumeAt,
                Routine.WaitKind.Condition => !(r.Condition?.KeepWaiting ?? false),
                _ => false,
            };
            if (ready)
            {
                Advance(r);
            }
        }

        // Calls come after the routines, so one that a routine has just scheduled with no delay
        // fires in this same pass.
        StepCalls();
        RemoveFinished();
    }

    internal void StepEndOfFrame()
    {
        _inEndOfFrame = true;
        try
        {
            int count = _routines.Count;
            int frame = _engine.Clock.FrameCount;
            for (int i = 0; i < count; i++)
            {
                var r = _routines[i];
                if (!r.IsDone && r.Wait == Routine.WaitKind.EndOfFrame && r.EndOfFrameAfter < frame)
                {
                    Advance(r);
                }
            }
        }
        finally
        {
            _inEndOfFrame = false;
        }

        RemoveFinished();
    }

    private void StepCalls()
    {
        if (_calls.Count == 0)
        {
            return;
        }

        double now = _engine.Clock.TimeExact;
        int count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var call = _calls[i];
            // Only a destroyed owner ends the call here; a disabled one still gets it.
            if (call.Cancelled || call.Owner.IsDestroyed)
            {
                call.Cancelled = true;
                continue;
            }

            if (now < call.DueTime)
            {
                continue;
            }

            if (call.Rate > 0f)
            {
                // Counts from the old due time rather than from now, so a late frame causes no
                // drift. A pass fires a call at most once: with due 1.0, rate 0.25 and now 1.6 it
                // fires in this pass and the next two, leaving 1.75.
                call.DueTime += call.Rate;
            }
            else
            {
                // Marked spent before the action runs, so IsInvoking is already false inside it
                // unless the action schedules itself again.
                call.Cancelled = true;
            }

            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                // A failing action does not stop the other calls, and a repeating one stays
                // scheduled.
                Log.Error($"[{call.Owner.GetType().Name}] Delayed call failed on '{call.Owner.Name}': {ex}");
            }
        }

        int write = 0;
        // Runs to the current Count, so calls added by the actions are kept, in order. Spent calls
        // become spares only now; earlier, an Invoke inside an action could reuse an object still
        // in the list.
        for (int read = 0; read < _calls.Count; read++)
        {
            var call = _calls[read];
            if (call.Cancelled)
            {
                call.Reset(null!, null!, 0d, 0f);
                _spareCalls.Push(call);
            }
            else
            {
                _calls[write++] = call;
            }
        }

        _calls.RemoveRange(write, _calls.Count - write);
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            // Checked before each step, since the previous step may have destroyed the owner.
            if (r.Owner != null && !Component.IsAlive(r.Owner))
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"[{r.Owner?.GetType().Name ?? "Routine"}] Routine failed: {ex}");
                // An exception in a nested iterator ends the whole routine; the outer iterators
                // are not resumed.
                r.IsDone = true;
                return;
            }

            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it,
                // without waiting a frame.
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    r.IsDone = true;
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledSeconds;
                    r.ResumeAt = _engine.Clock.TimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = Routine.WaitKind.RealSeconds;
                    r.ResumeAt = _engine.Clock.UnscaledTimeExact + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = Routine.WaitKind.EndOfFrame;
                    // A yield in frame 10 before the end-of-frame pass stores 9 and resumes in
                    // that frame's pass; one made during the pass stores 10 and resumes in frame
                    // 11.
                    r.EndOfFrameAfter = _inEndOfFrame ? _engine.Clock.FrameCount : _engine.Clock.FrameCount - 1;
                    return;
                // Tested before IYieldCondition, so an object that is both is run as a nested
                // iterator. Its first step follows at once.
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case IYieldCondition condition:
                    // A condition already met, such as a finished routine, costs no frame.
                    if (!condition.KeepWaiting)
                    {
                        continue;
                    }

                    r.Wait = Routine.WaitKind.Condition;
                    r.Condition = condition;
                    return;
                // A yielded value of an unknown type waits one frame, like null.
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void RemoveFinished()
    {
        // Moves live routines forward in place, so they keep being stepped in the order they were
        // started.
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            if (!_routines[read].IsDone)
            {
                _routines[write++] = _routines[read];
            }
        }

        if (write < _routines.Count)
        {
            _routines.RemoveRange(write, _routines.Count - write);
        }
    }

    private sealed class DelayedCall
    {
        public DelayedCall(Component owner, Action action, double dueTime, float rate)
        {
            Reset(owner, action, dueTime, rate);
        }

        public Component Owner { get; private set; } = null!;

        public Action Action { get; private set; } = null!;

        public double DueTime { get; set; }

        public float Rate { get; private set; }

        /// <summary>
        /// Set for cancelled calls, for one-shot calls that have fired and for calls whose owner is
        /// destroyed; StepCalls recycles them all alike.
        /// </summary>
        public bool Cancelled { get; set; }

        // Spare calls drop their owner and action so they keep nothing alive.
        public void Reset(Component owner, Action action, double dueTime, float rate)
        {
            Owner = owner;
            Action = action;
            DueTime = dueTime;
            Rate = rate;
            Cancelled = false;
        }
    }
}
