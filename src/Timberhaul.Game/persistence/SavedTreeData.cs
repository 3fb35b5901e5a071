using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>The tree record under "TREE_DATA": the tree field of the highest reached level (see <see cref="SavedTreeRecord"/>).</summary>
public sealed class SavedTreeData
{
    /// <summary>Trees felled on the highest reached level.</summary>
    public int killTreeCount;

    /// <summary>
    /// The level whose field this is. A kill between entering a new island and its first tree save leaves the
    /// last island's field in the store, and it must not be laid over the new one. -1 in records written before
    /// the level was kept: those count as the highest reached level's, as they always did.
    /// </summary>
    public int level = -1;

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

    /// <summary>Whether the record names a level other than <paramref name="highestReachedLevel"/>.</summary>
    public bool BelongsToOtherLevel(int highestReachedLevel) => level >= 0 && level != highestReachedLevel;

    /// <summary>Fills in what an older or hand-edited text left out.</summary>
    public void EnsureComplete()
    {
        maxTreeList ??= new List<SavedTree>();
        maxTreeList.RemoveAll(static t => t is null);
    }
}
