namespace Timberhaul.Game.Persistence;

/// <summary>The buff record under "BUFF_DATA": four lists of ints, kept by the buff manager.</summary>
public sealed class SavedBuffData
{
    public List<int> levelBuffIdList = new();

    public List<int> levelBuffIdListAd = new();

    public List<int> levelBuffCountList = new();

    public List<int> currSelectBuffIds = new();
}
