namespace Timberhaul.Game.Persistence;

/// <summary>The mini-game and transport state of one map (the current level's or the highest reached one's).</summary>
public sealed class MapData
{
    /// <summary>Entries a fresh map starts with in each list.</summary>
    public const int DefaultEntryCount = 5;

    /// <summary>One entry per gem wheel game of the map.</summary>
    public List<int> gemGameList = NewGameList();

    /// <summary>One entry per cash wheel game of the map.</summary>
    public List<int> cashGameList = NewGameList();

    /// <summary>One entry per transport line.</summary>
    public List<TransportData> transportDataList = NewTransportList();

    /// <summary>Replaces lists a hand-edited or older text left out with fresh ones.</summary>
    public void EnsureComplete()
    {
        gemGameList ??= NewGameList();
        cashGameList ??= NewGameList();
        transportDataList ??= NewTransportList();
        transportDataList.RemoveAll(static t => t is null);
    }

    private static List<int> NewGameList() => Enumerable.Repeat(1, DefaultEntryCount).ToList();

    private static List<TransportData> NewTransportList()
    {
        var list = new List<TransportData>(DefaultEntryCount);
        for (int i = 0; i < DefaultEntryCount; i++)
        {
            list.Add(new TransportData());
        }

        return list;
    }
}
