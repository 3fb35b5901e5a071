using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>The tree record under "TREE_DATA": the tree field of the highest reached level.</summary>
public sealed class SavedTreeData
{
    /// <summary>Trees felled on the highest reached level.</summary>
    public int killTreeCount;

    /// <summary>Every tree slot of the highest reached level. A text without it is no tree record.</summary>
    [JsonRequired]
    public List<SavedTree> maxTreeList = new();

    /// <summary>Fills in what an older or hand-edited text left out.</summary>
    public void EnsureComplete()
    {
        maxTreeList ??= new List<SavedTree>();
        maxTreeList.RemoveAll(static t => t is null);
    }
}
