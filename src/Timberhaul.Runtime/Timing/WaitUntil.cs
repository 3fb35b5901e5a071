namespace Timberhaul.Runtime.Timing;

/// <summary>Waits until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public bool KeepWaiting => !_predicate();
}
