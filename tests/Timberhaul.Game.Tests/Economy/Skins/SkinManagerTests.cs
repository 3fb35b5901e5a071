/*
 * Checks the card rules of SkinManager on a running game. The constructor launches the harness and
 * waits for play to begin, so tests work on live managers. Fragments are item amounts changed
 * through ItemManager, costs come from the next row in UpgradeManager, and card levels and cash
 * are kept in PlayerPrefsManager; SkinManager turns these into unlocks, readiness and the red dot.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Economy.Skins;

/// <summary>Cards: their presentation, unlocking with the first fragment, readiness, the hints and an equipped id that no longer exists.</summary>
public sealed class SkinManagerTests : IDisposable
{
    private readonly GameHarness _game;

    public SkinManagerTests()
    {
        _game = new GameHarness().Start();
        Assert.True(_game.StepUntil(() => _game.Level.isGameStart, 10f));
    }

    /// <summary>
    /// Fetched at each use and not stored, because a relaunch puts a new manager in place.
    /// </summary>
    private static SkinManager Skins => SkinManager.Instance;

    private static ItemManager Items => ItemManager.Instance;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Every_kind_has_its_cards_in_model_order_and_unknown_cards_give_an_error()
    {
        Assert.Equal(new[] { 0, 1, 2, 3 }, Skins.skinDataListA.Select(s => s.seqId));
        Assert.Equal(ItemType.TruckCard_10, Skins.skinDataListA[2].itemType);
        Assert.Equal(4, Skins.skinDataListB.Count);
        Assert.Equal(4, Skins.skinDataListC.Count);
        Assert.Null(Skins.GetQualitySmallIcon(ItemType.ManCard_00));
        Assert.NotNull(Skins.GetQualitySmallIcon(ItemType.TruckCard_00));
        Assert.NotNull(Skins.GetQualityData(ItemType.WorkerCardA));

        using var cap = Log.Capture();
        Assert.Null(Skins.GetSkinData((ItemType)5));
        Assert.True(cap.Contains("皮肤未配置: 5"));
    }

    [Fact]
    public void One_fragment_unlocks_a_card_and_readiness_follows_its_first_row()
    {
        var card = ItemType.TruckCard_01;
        // -1 marks a card not owned yet; unlocking raises it to level 0.
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel((int)card));
        // Cash alone is not enough: without a fragment the card is not ready, however rich the
        // player is.
        Assert.False(SkinManager.IsReadyToUpgrade(card, 1_000_000));
        Assert.False(Skins.CheckUnlockSkin(card));

        Items.ChangeItemAmount(card, 2);
        var first = UpgradeManager.Instance.GetNextLevelData((int)card)!;
        // The expectation is worked out from the table row, so the check holds whether that row
        // asks for two fragments or more.
        Assert.Equal(first.fragCost <= 2, SkinManager.IsReadyToUpgrade(card, first.cashCost));
        // One coin short must not be ready. A first row that costs nothing is let through, as no
        // lower price exists for it.
        Assert.False(SkinManager.IsReadyToUpgrade(card, first.cashCost - 1) && first.cashCost > 0);

        ItemType? unlocked = null;
        Action<ItemType> listener = t => unlocked = t;
        EventDispatcher.instance.AddListener(EventName.UNLOCK_CARD, listener);
        Assert.True(Skins.CheckUnlockSkin(card));
        EventDispatcher.instance.RemoveListener(EventName.UNLOCK_CARD, listener);
        Assert.Equal(card, unlocked);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)card));
        // Two fragments went in and unlocking used up one.
        Assert.Equal(1, Items.GetItemAmount(card));
        Assert.False(Skins.CheckUnlockSkin(card), "an owned card unlocked again");
    }

    [Fact]
    public void Fragments_only_switch_a_hint_on_and_spending_cash_works_both_out_again()
    {
        var card = ItemType.TransportCard_01;
        var first = UpgradeManager.Instance.GetNextLevelData((int)card)!;
        // Adds the difference to reach exactly the cost plus 10: with a cost of 100 and 40 in hand
        // it adds 70.
        PlayerPrefsManager.ChangeMergeCoinBy(first.cashCost + 10 - PlayerPrefsManager.MergeCoin);
        Skins.OnGameStart();
        // There is cash enough but no fragment, so the hint stays off until fragments arrive.
        Assert.False(Skins.isSkinRedDot);

        Items.ChangeItemAmount(card, first.fragCost);
        Assert.True(Skins.isSkinRedDot);

        // With the hint on, more fragments change nothing; spending the cash recomputes it.
        Skins.isSkinRedDot = true;
        Items.ChangeItemAmount(ItemType.TruckCard_10, 1);
        Assert.True(Skins.isSkinRedDot);
        PlayerPrefsManager.ChangeMergeCoinBy(-PlayerPrefsManager.MergeCoin);
        // With no cash left the hint may stay on only if the first row is free.
        Assert.Equal(first.cashCost <= 0, Skins.isSkinRedDot);
    }

    [Fact]
    public void An_equipped_truck_that_no_longer_exists_falls_back_to_the_default_with_an_error()
    {
        PlayerPrefsManager.CurrentTruck = 10999;
        Assert.Equal(-1, Skins.GetCurrSeqId(UpgradeType.Truck));

        var store = _game.Store;
        store.SetInt(UserData.CURRENT_TRUCK, 10999);
        // Capture has to begin before the relaunch, since the error is logged while the game
        // starts with the unknown id.
        using var cap = Log.Capture();
        _game.Relaunch();
        Assert.Contains(cap.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("10999", StringComparison.Ordinal));
        // The default id replaces the unknown one in the saved value, and it is the first card of
        // its kind, at position 0.
        Assert.Equal(10000, PlayerPrefsManager.CurrentTruck);
        Assert.Equal(0, SkinManager.Instance.GetCurrSeqId(UpgradeType.Truck));
    }
}
