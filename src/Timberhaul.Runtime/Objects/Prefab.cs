namespace Timberhaul.Runtime.Objects;

/// <summary>
/// A template: a named builder that makes a fresh object tree. Instantiating runs the builder with
/// lifecycle calls held back until the whole tree (and the tuning values set on it) exists.
/// </summary>
public sealed class Prefab
{
    private readonly Func<GameObject> _build;

    public Prefab(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build() => _build();

    public override string ToString() => Name;
}
