namespace Timberhaul.Runtime.Timing;

/// <summary>Waits while the predicate is true (checked once per frame).</summary>
public sealed class WaitWhile : IYieldCondition
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public bool KeepWaiting => _predicate();
}
