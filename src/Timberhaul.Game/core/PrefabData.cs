using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Core;

/// <summary>One pool entry: the template of a pooled kind and how many instances to keep.</summary>
public sealed class PrefabData
{
    public PrefabType type;

    /// <summary>The template instantiated for this kind; an entry without one is ignored.</summary>
    public Prefab? prefab;

    /// <summary>Inactive instances made when the pool is created.</summary>
    public int startCacheAmount;

    /// <summary>Queue size above which returned objects are destroyed instead of queued.</summary>
    public int maxCacheAmount;
}
