using System.Numerics;
using System.Text.Json.Serialization;

namespace Timberhaul.Game.Persistence;

/// <summary>The game record under "GAME_DATA": the level, the truck and the per-level progress lists.</summary>
public sealed class SavedGameData
{
    /// <summary>The level at the last save; −1 while a load has not found one. A text without it is no game record.</summary>
    [JsonRequired]
    public int currentLevel;

    /// <summary>Reserved; written 0.</summary>
    public int playerLevel;

    /// <summary>Reserved; written 0.</summary>
    public float playerExp;

    /// <summary>The truck's position at the last save (written, not restored).</summary>
    public Vector3 playerPos;

    /// <summary>Trunks packed on the truck at the last save (restored at start).</summary>
    public int packedTrunkAmount;

    /// <summary>Stars earned per level, indexed by level.</summary>
    public List<int> levelStarNumList = new();

    /// <summary>Seconds left per level before a level the player left may be entered again.</summary>
    public List<int> levelTimerList = new();

    /// <summary>Entries into a lower level today, per level.</summary>
    public List<int> levelEnterCountList = new();

    /// <summary>Mini-games and transports of the current level while it is below the highest reached level.</summary>
    public MapData currMapData = new();

    /// <summary>Mini-games and transports of the highest reached level.</summary>
    public MapData maxMapData = new();

    /// <summary>Fills in what an older or hand-edited text left out, so readers never meet a missing list.</summary>
    public void EnsureComplete()
    {
        levelStarNumList ??= new List<int>();
        levelTimerList ??= new List<int>();
        levelEnterCountList ??= new List<int>();
        currMapData ??= new MapData();
        maxMapData ??= new MapData();
        currMapData.EnsureComplete();
        maxMapData.EnsureComplete();
    }
}
