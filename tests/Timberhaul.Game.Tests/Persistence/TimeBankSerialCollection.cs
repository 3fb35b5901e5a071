namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// Tests that build an engine share the process-wide current engine and the singletons' caches, so
/// they run one at a time, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TimeBankSerialCollection
{
    public const string Name = "Serial engine";
}
