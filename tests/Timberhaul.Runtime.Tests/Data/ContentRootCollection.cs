namespace Timberhaul.Runtime.Tests.Data;

/// <summary>Tests that point the process-wide content root somewhere else run one at a time.</summary>
[CollectionDefinition(nameof(ContentRootCollection), DisableParallelization = true)]
public sealed class ContentRootCollection
{
}
