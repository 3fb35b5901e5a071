using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The progress a save holds, as a player would weigh it: the highest island reached, the stars earned,
/// coins, gems and the trees felled on the highest island. Used to warn before older progress replaces newer.
/// </summary>
public readonly record struct SaveProgress(int HighestLevel, int Stars, BigFloat Coins, int Gems, int FelledTrees)
{
    /// <summary>The progress of a live store.</summary>
    public static SaveProgress Of(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return Of(
            key => store.HasKey(key) ? store.GetInt(key, 0) : 0,
            key => store.GetString(key, string.Empty));
    }

    /// <summary>The progress of an exported save, looked up entry by entry.</summary>
    public static SaveProgress Of(Func<string, SaveTransferEntry?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        return Of(key => find(key)?.IntOr(0) ?? 0, key => find(key)?.TextOr(string.Empty) ?? string.Empty);
    }

    /// <summary>
    /// What replacing this progress with <paramref name="incoming"/> would lose, one line per measure that
    /// goes down ("highest island 6 → 3"); empty when nothing goes down.
    /// </summary>
    public IReadOnlyList<string> LossesTo(SaveProgress incoming)
    {
        var losses = new List<string>();
        var inv = CultureInfo.InvariantCulture;
        if (incoming.HighestLevel < HighestLevel)
        {
            losses.Add(string.Format(inv, "highest island {0} → {1}", HighestLevel + 1, incoming.HighestLevel + 1));
        }

        if (incoming.Stars < Stars)
        {
            losses.Add(string.Format(inv, "stars {0} → {1}", Stars, incoming.Stars));
        }

        if (incoming.Coins < Coins)
        {
            losses.Add("coins " + Coins.ToString(4).Trim() + " → " + incoming.Coins.ToString(4).Trim());
        }

        if (incoming.Gems < Gems)
        {
            losses.Add(string.Format(inv, "gems {0} → {1}", Gems, incoming.Gems));
        }

        if (incoming.HighestLevel == HighestLevel && incoming.FelledTrees < FelledTrees)
        {
            losses.Add(string.Format(inv, "felled trees on the highest island {0} → {1}", FelledTrees, incoming.FelledTrees));
        }

        return losses;
    }

    private static SaveProgress Of(Func<string, int> getInt, Func<string, string> getText)
    {
        int stars = 0;
        if (JsonRecords.TryFromJson(getText(UserData.GAME_DATA), out SavedGameData? game, out _) && game?.levelStarNumList != null)
        {
            foreach (int star in game.levelStarNumList)
            {
                stars += Math.Clamp(star, 0, SavedValueCheck.MaxStars);
            }
        }

        int highest = Math.Max(0, getInt(UserData.MAX_REACHED_LEVEL));
        int felled = 0;
        if (JsonRecords.TryFromJson(getText(UserData.TREE_DATA), out SavedTreeData? trees, out _) && trees != null && !trees.BelongsToOtherLevel(highest))
        {
            felled = Math.Max(0, trees.killTreeCount);
        }

        BigFloat.TryParse(getText(UserData.COIN_VALUE), out var coins);
        return new SaveProgress(highest, stars, coins, Math.Max(0, getInt(UserData.GEM_VALUE)), felled);
    }
}
