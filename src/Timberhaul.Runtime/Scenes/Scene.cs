using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Scenes;

/// <summary>A named set of root objects. Objects of a scene that is still loading stay asleep until it is activated.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, bool live)
    {
        Name = name;
        IsLive = live;
    }

    public string Name { get; }

    /// <summary>Activated: its objects receive lifecycle calls and frames.</summary>
    public bool IsLive { get; internal set; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => Name;
}
