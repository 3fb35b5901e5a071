using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>The tree record under "TREE_DATA": the tree field of the highest reached level (see <see cref="SavedTreeRecord"/>).</summary>
public sealed class SavedTreeData
{
    /// <summary>Trees felled on the highest reached level.</summary>
    public int killTreeCount;

    /// <summary>
    /// Every tree slot of the highest reached level, or none when they are stored in <see cref="slotParts"/>
    /// parts of their own. A text without it is no tree record.
    /// </summary>
    [JsonRequired]
    public List<SavedTree> maxTreeList = new();

    /// <summary>
    /// How many "TREE_DATA_PART_{n}" records hold the slots, in order; 0 when they are in <see cref="maxTreeList"/>,
    /// and then not written, so a small field's record keeps its old form.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int slotParts;

    /// <summary>Fills in what an older or hand-edited text left out.</summary>
    public void EnsureComplete()
    {
        maxTreeList ??= new List<SavedTree>();
        maxTreeList.RemoveAll(static t => t is null);
    }
}
