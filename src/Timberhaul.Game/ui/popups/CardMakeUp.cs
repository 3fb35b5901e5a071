using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// What a card's next level is short of, for the resource make-up panel, and what is taken once the panel
/// has been paid: of the fragments and cash held, never more than the step costs.
/// </summary>
public static class CardMakeUp
{
    /// <summary>The missing fragments of <paramref name="card"/> and the missing cash (as cash packs); empty when nothing is short.</summary>
    public static List<ItemNumPack> Missing(ItemType card, UpgradeSkinEntity next, int fragments, int cash)
    {
        var missing = new List<ItemNumPack>(2);
        if (fragments < next.fragCost)
        {
            missing.Add(new ItemNumPack(card, next.fragCost - Math.Max(0, fragments)));
        }

        if (cash < next.cashCost)
        {
            missing.Add(new ItemNumPack(ItemType.MergeCoinPack, next.cashCost - Math.Max(0, cash)));
        }

        return missing;
    }

    /// <summary>Takes what is held towards a step of <paramref name="fragCost"/> fragments and <paramref name="cashCost"/> cash.</summary>
    public static void SpendHeld(ItemType card, int fragCost, int cashCost)
    {
        int fragments = Math.Min(Math.Max(0, ItemManager.Instance.GetItemAmount(card)), fragCost);
        int cash = Math.Min(Math.Max(0, PlayerPrefsManager.MergeCoin), cashCost);
        if (fragments > 0)
        {
            ItemManager.Instance.ChangeItemAmount(card, -fragments);
        }

        if (cash > 0)
        {
            PlayerPrefsManager.ChangeMergeCoinBy(-cash);
        }
    }
}
