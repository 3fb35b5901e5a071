using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Game.World;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.DevTools.Autoplay;

/// <summary>
/// What the bot reads to spend: whether an upgrade is worth a trip to the upgrade building, which of the
/// panel's buttons buys the cheapest level it can afford, where a booster pickup lies and which button of its
/// offer takes it. It only reads the game; the bot presses the buttons with the pointer.
/// </summary>
internal static class AutoplayShopper
{
    private static readonly UpgradePropType[] Machines =
    {
        UpgradePropType.Machine_1, UpgradePropType.Machine_2, UpgradePropType.Machine_3, UpgradePropType.Machine_4,
    };

    /// <summary>The cheapest price of anything the upgrade building sells now (a machine level or the next stage); null when nothing is on sale.</summary>
    public static BigFloat? CheapestOffer()
    {
        if (!UpgradeManager.TryGetInstance(out var upgrades))
        {
            return null;
        }

        BigFloat? best = null;
        bool allAtTop = true;
        foreach (var type in Machines)
        {
            if (upgrades.IsMaxLevel(type) || upgrades.IsMaxLevelAtStage(type))
            {
                continue;
            }

            allAtTop = false;
            var cost = upgrades.GetCostByLevel(type, upgrades.GetLevel(type) + 1);
            if (cost >= 0 && (best == null || cost < best.Value))
            {
                best = cost;
            }
        }

        if (allAtTop && !upgrades.IsMaxStage(UpgradePageType.Machine))
        {
            float stage = upgrades.GetUpgradeStageCost(UpgradePageType.Machine);
            if (stage >= 0f)
            {
                best = new BigFloat(stage, 0);
            }
        }

        return best;
    }

    /// <summary>The upgrade building's pad, when the building is open.</summary>
    public static Vector3? UpgradePoint(LevelManager levels)
    {
        var building = levels.baseShip?.upgradeBuilding;
        return building is { isUnlocked: true, trigger: { } trigger } ? trigger.Position : null;
    }

    /// <summary>The open upgrade panel, once its exit lock has passed.</summary>
    public static UpgradePanel? OpenPanel()
    {
        if (!UIManager.TryGetInstance(out var ui) || !ui.IsOpenedPanel(PanelType.Upgrade))
        {
            return null;
        }

        var panel = ui.GetPanelInstance(PanelType.Upgrade)?.GetComponent<UpgradePanel>();
        return panel != null && panel.IsOpen && panel.IsExitEnabled ? panel : null;
    }

    /// <summary>The button that buys the cheapest affordable thing on the panel: the stage upgrade, else the cheapest machine level.</summary>
    public static Button? NextPurchase(UpgradePanel panel)
    {
        if (panel.upgradeBtn is { IsInteractable: true } stage)
        {
            return stage;
        }

        Button? best = null;
        BigFloat bestCost = default;
        // Indexed: a foreach over the read-only list would box its enumerator on every press.
        var widgets = panel.CurrUpgradePage.Widgets;
        for (int i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (widget.upgradeButton is not { IsInteractable: true } button || widget.ShowsMax || !widget.IsAffordable())
            {
                continue;
            }

            if (best == null || widget.CurrentCost < bestCost)
            {
                best = button;
                bestCost = widget.CurrentCost;
            }
        }

        return best;
    }

    /// <summary>The nearest booster pickup within <paramref name="radius"/> that is not on <paramref name="skip"/>.</summary>
    public static GroundPickup? NearestPickup(Vector3 position, float radius, Dictionary<object, double> skip)
    {
        if (!ItemManager.TryGetInstance(out var items))
        {
            return null;
        }

        GroundPickup? best = null;
        float bestSq = radius * radius;
        var pickups = items.Pickups;
        for (int i = 0; i < pickups.Count; i++)
        {
            var pickup = pickups[i];
            if (skip.ContainsKey(pickup) || pickup.IsDead || pickup.GameObject.IsDestroyPending)
            {
                continue;
            }

            var p = pickup.Transform.Position;
            float dSq = ((p.X - position.X) * (p.X - position.X)) + ((p.Z - position.Z) * (p.Z - position.Z));
            if (dSq < bestSq)
            {
                bestSq = dSq;
                best = pickup;
            }
        }

        return best;
    }

    /// <summary>The button of an open offer that takes it: free, the recharge offer, or the ad (a coupon when owned).</summary>
    public static Button? OfferButton(ItemPopup popup)
    {
        if (popup.freeButton is { IsInteractable: true } free)
        {
            return free;
        }

        if (popup.buffChargeButton1 is { IsInteractable: true } charge)
        {
            return charge;
        }

        if (popup.doubleButton is { IsInteractable: true } ad)
        {
            return ad;
        }

        return popup.buffChargeButton2 is { IsInteractable: true } adCharge ? adCharge : null;
    }

    /// <summary>Coins now, as the bot counts what it spent.</summary>
    public static BigFloat Coins => PlayerPrefsManager.CoinValue;
}
