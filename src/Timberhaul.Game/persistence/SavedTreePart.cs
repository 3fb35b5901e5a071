using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>One part of a large tree field, under "TREE_DATA_PART_{n}": a run of its slots in field order.</summary>
public sealed class SavedTreePart
{
    /// <summary>The slots of this part. A text without it is no part.</summary>
    [JsonRequired]
    public List<SavedTree> slots = new();
}
