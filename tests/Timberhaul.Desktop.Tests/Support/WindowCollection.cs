namespace Timberhaul.Desktop.Tests.Support;

/// <summary>Tests that open windows share one display and run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
