namespace Timberhaul.Runtime;

/// <summary>A set of live components of one kind, seen without its kind (to make room in every set at once).</summary>
public interface IComponentRegistry
{
    int Count { get; }

    void Reserve(int count);
}
