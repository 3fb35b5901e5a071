using System.Numerics;
using System.Text.Json.Serialization;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// One tree slot of the tree field: the kind and state packed into <see cref="id"/> (kind × 10 + state
/// digit) and the ground position on a centimetre grid (world x and z × 100, truncated toward zero).
/// </summary>
public sealed class SavedTree
{
    /// <summary>Tree kind id × 10 + the <see cref="SavedTreeState"/> digit.</summary>
    [JsonRequired]
    public int id;

    /// <summary>"x" = world x × 100, "y" = world z × 100.</summary>
    [JsonRequired]
    public Vector2Int pos;

    /// <summary>The object spawned for this slot while the map runs; never saved.</summary>
    [JsonIgnore]
    public GameObject? spawnedObject;

    /// <summary>An empty slot (used when reading records).</summary>
    public SavedTree()
    {
    }

    /// <summary>A slot of tree kind <paramref name="kindId"/> at a world position, not loaded yet.</summary>
    public SavedTree(int kindId, Vector3 worldPosition)
    {
        ID = kindId;
        State = SavedTreeState.NotLoad;
        Position = worldPosition;
    }

    /// <summary>A slot from a packed id and a stored position: the kind is kept and the state reset to NotLoad.</summary>
    public SavedTree(int packedId, Vector2Int storedPosition)
    {
        id = packedId;
        State = SavedTreeState.NotLoad;
        pos = storedPosition;
    }

    /// <summary>The tree kind id.</summary>
    public int ID
    {
        get => id / 10;
        set => id = (id % 10) + (value * 10);
    }

    /// <summary>The state digit.</summary>
    public SavedTreeState State
    {
        get => (SavedTreeState)(id % 10);
        set => id = id - (id % 10) + (int)value;
    }

    /// <summary>The ground position (y is 0); storing keeps whole centimetres, truncated toward zero.</summary>
    public Vector3 Position
    {
        get => new(pos.x / 100f, 0f, pos.y / 100f);
        set => pos = new Vector2Int(ToCentimetres(value.X, pos.x), ToCentimetres(value.Z, pos.y));
    }

    /// <summary>A copy of the id and position (not the spawned object).</summary>
    public SavedTree Clone() => new() { id = id, pos = pos };

    // A position that is not a finite number, or is off the grid's range, keeps the old coordinate.
    private static int ToCentimetres(float world, int previous)
    {
        float cm = MathF.Truncate(world * 100f);
        return float.IsFinite(cm) && cm <= int.MaxValue && cm >= int.MinValue ? (int)cm : previous;
    }
}
