namespace Timberhaul.Game.Tables;

/// <summary>One row of the level table: the rewards, item spawn intervals and coin factors of one level.</summary>
public sealed class LevelDataEntity
{
    /// <summary>The level index, from 0.</summary>
    public int level;

    /// <summary>Coins for a star of the level, a big-number text ("1.5E+6", "2500").</summary>
    public string rewardCoin = "0";

    /// <summary>Gems for a star of the level.</summary>
    public int rewardGem;

    /// <summary>Gems paid by the level's gem wheel games.</summary>
    public int gameGem;

    /// <summary>Cash paid by the level's cash wheel games.</summary>
    public int gameMerge;

    /// <summary>Seconds between spawns of the damage booster item.</summary>
    public float spawnTime1;

    /// <summary>Seconds between spawns of the range booster item.</summary>
    public float spawnTime2;

    /// <summary>Seconds between spawns of the infinite-load booster item.</summary>
    public float spawnTime3;

    /// <summary>Seconds between spawns of the pickup-range booster item.</summary>
    public float spawnTime4;

    /// <summary>Seconds between spawns of the bomb item.</summary>
    public float spawnTime5;

    /// <summary>Coin factor of the A/B column 1.</summary>
    public float coinFactor1 = 1f;

    /// <summary>Coin factor of the A/B column 2.</summary>
    public float coinFactor2 = 1f;
}
