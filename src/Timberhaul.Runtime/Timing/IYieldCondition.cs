namespace Timberhaul.Runtime.Timing;

/// <summary>Anything a timed routine can wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}
