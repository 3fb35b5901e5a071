/*
 * Keeps one routine's nested iterators and current wait for the scheduler that steps it; as a
 * yield condition itself, it can be yielded by another routine, which then waits until this one is
 * done.
 */
using System.Collections;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Timing;

/// <summary>A running timed routine: an iterator stepped by the scheduler, owned by a component.</summary>
public sealed class Routine : IYieldCondition
{
    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Add(body);
    }

    public Component? Owner { get; }

    public bool IsDone { get; internal set; }

    bool IYieldCondition.KeepWaiting => !IsDone;

    internal List<IEnumerator> Stack { get; } = new(2);

    internal WaitKind Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal IYieldCondition? Condition { get; set; }

    /// <summary>
    /// The end-of-frame wait ends only in a frame numbered higher than this.
    /// </summary>
    internal int EndOfFrameAfter { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Condition,
    }
}
