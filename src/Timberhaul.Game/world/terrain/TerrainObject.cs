using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Terrain;

/// <summary>One kind of terrain piece of a level: its template, the container its copies go under and their spacing along Z.</summary>
public sealed class TerrainObject
{
    /// <summary>The piece; each copy is built from it.</summary>
    public Prefab? template;

    /// <summary>Where the copies go; moved to the start of the visible range.</summary>
    public Transform? container;

    /// <summary>Spacing of the copies along Z.</summary>
    public float distance = 10f;
}
