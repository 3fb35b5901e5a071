namespace Timberhaul.Desktop.Tests.Support;

/// <summary>Tests that create engines: new objects join the current engine, so these run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
