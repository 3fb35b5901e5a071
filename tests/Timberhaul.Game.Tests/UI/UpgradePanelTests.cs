/*
 * Tests the upgrade panel in a running world, from the press on a button to the saved levels, the
 * coins and the truck's saw. Each test first calls Open, which builds the world, writes the coins,
 * levels and stage, drives the truck onto the pad and fills the shared fields that the helpers
 * need. Click then moves the scripted pointer to a button, holds it for one frame and lets the
 * game run on, so a result can be checked straight after it. Expected prices come from
 * UpgradeManager and not from written numbers, so the tests follow the tables.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Ads;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The upgrade building's panel, opened by driving onto its pad and pressed with the pointer: coin
/// purchases that the saw shows, the ad button when the coins do not reach, the stage upgrade, and the
/// top of the tables.
/// </summary>
public sealed class UpgradePanelTests : IDisposable
{
    /// <summary>
    /// Set by Open and not by an initialiser, because each test needs its own starting values.
    /// Dispose uses it without a null check, so a test has to get through its creation first.
    /// </summary>
    private BuildingTestWorld _world = null!;
    private UpgradePanel _panel = null!;
    private PointerScript? _pointer;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Single throws when no widget or more than one has the type. Inactive widgets are included,
    /// because a complete stage hides their group.
    /// </summary>
    private UpgradeWidget Widget(UpgradePropType type) => _panel.GameObject.GetComponentsInChildren<UpgradeWidget>(includeInactive: true).Single(w => w.type == type);

    [Fact]
    public void Coins_buy_a_level_once_per_press_the_saw_grows_and_the_widget_shows_the_next_price()
    {
        Open(coins: 1000);
        var saw = _world.Player.currSawMachine!;
        // Taken before the purchase, as the later check compares against this starting number of
        // columns.
        int cols = saw.CurrentGrowth().Cols;
        var widget = Widget(UpgradePropType.Machine_1);
        var price = UpgradeManager.Instance.GetCostByLevel(UpgradePropType.Machine_1, 1);
        // Trailing blanks are trimmed on both sides, so only the visible digits and suffix have to
        // agree.
        Assert.Equal(price.ToString(4).TrimEnd(), widget.costText!.Value.TrimEnd());

        // Two presses in the same instant buy one level.
        widget.upgradeButton!.Click();
        widget.upgradeButton.Click();
        _world.Game.Step(0.15f);

        Assert.Equal(1, PlayerPrefsManager.MachineLevel_1);
        // Exactly one price is gone, which together with the level of 1 shows that the second
        // press had no effect.
        Assert.Equal(new BigFloat(1000f, 0) - price, PlayerPrefsManager.CoinValue);
        // The saw is read from the player again, so the check holds whether the purchase changed
        // the machine or replaced it. One level adds sawColNum columns to the earlier count.
        Assert.Equal(cols + saw.deltaSawLevelData.sawColNum, _world.Player.currSawMachine!.CurrentGrowth().Cols);
        Assert.Equal(UpgradeManager.Instance.GetCostByLevel(UpgradePropType.Machine_1, 2).ToString(4).TrimEnd(), widget.costText.Value.TrimEnd());
        // The exact clone name is tried first, then a direct child whose name only begins with the
        // effect's name.
        var effect = _world.Player.Transform.Find("UpgradeEffect(Clone)") ?? FindChild(_world.Player.Transform, "UpgradeEffect");
        Assert.NotNull(effect);
        // Measured 0.15 s after the press, while the saw is still enlarged. The last check of the
        // test expects the scale back at 1, so this growth is only temporary.
        Assert.True(_world.Player.sawMachineGroup!.LocalScale.X > 1.01f, "the saw does not grow with the purchase");

        // Later presses through the pointer buy again; the burst, ended by then, plays again on the same object.
        _world.Game.Step(1.5f);
        Assert.False(effect!.GameObject.ActiveSelf);
        Click(widget.upgradeButton);
        Assert.Equal(2, PlayerPrefsManager.MachineLevel_1);
        Assert.True(effect.GameObject.ActiveSelf);
        _world.Game.Step(1.5f);
        Assert.Equal(1f, _world.Player.sawMachineGroup!.LocalScale.X, 3);
    }

    [Fact]
    public void A_purchase_shows_the_new_value_and_its_gain_text_and_a_later_one_shows_the_same_text_object_again()
    {
        Open(coins: 100_000);
        // A snapshot from before the first purchase. The later comparisons with it show that
        // purchases neither create nor destroy texts.
        var made = GainTexts().ToHashSet();
        Assert.Equal(UIManager.UpgradeTextsReady, made.Count);
        var widget = Widget(UpgradePropType.Machine_2);
        Click(widget.upgradeButton!);
        var value = UpgradeManager.Instance.GetShowValue(UpgradePropType.Machine_2).ToString(4).TrimEnd();
        // The description is two parts joined, with the placeholder in the second replaced by the
        // value after the purchase.
        Assert.Equal(widget.GetUpgradeDesc() + widget.upgradeDesc2.Replace("<VALUE>", value, StringComparison.Ordinal), widget.descText!.Value);
        Assert.Equal("LV 1", widget.levelText!.Value);
        var gain = Assert.Single(GainTexts(), t => t.GameObject.ActiveInHierarchy);
        Assert.StartsWith("+", gain.Value, StringComparison.Ordinal);

        // Half a second beyond the lifetime, so the text has gone back to hidden and can be taken
        // again.
        _world.Game.Step(UIManager.TextLifetime + 0.5f);
        Assert.False(gain.GameObject.ActiveInHierarchy);
        Click(widget.upgradeButton!);
        Assert.Equal("LV 2", widget.levelText.Value);
        Assert.Same(gain, Assert.Single(GainTexts(), t => t.GameObject.ActiveInHierarchy));
        Assert.Equal(made, GainTexts().ToHashSet());

        // A quick run of presses (one text still plays) takes the other texts made with the HUD.
        for (int i = 1; i < UIManager.UpgradeTextsReady; i++)
        {
            // The loop starts at 1 because one text is already playing. These calls use up the
            // rest, so all are active at once without a new one being made.
            UIManager.Instance.ShowUpgradeText("+1", UpgradePropType.Machine_2);
        }

        Assert.Equal(made, GainTexts().ToHashSet());
        Assert.All(made, t => Assert.True(t.GameObject.ActiveInHierarchy));
    }

    private IEnumerable<Text> GainTexts()
    {
        var ui = UIManager.Instance;
        var parent = ui.animPanelMid != null ? ui.animPanelMid.Transform : ui.Transform;
        // Looks under the middle animation panel, or under the HUD itself when there is none. A
        // text matches by its own name or its parent's, as the Text component may sit one level
        // below the root of the prefab, and hidden ones are included.
        return parent.GameObject.GetComponentsInChildren<Text>(includeInactive: true).Where(t => t.GameObject.Name.StartsWith(ui.upgradeTextPrefab!.Name, StringComparison.Ordinal) || t.Transform.Parent?.GameObject.Name.StartsWith(ui.upgradeTextPrefab!.Name, StringComparison.Ordinal) == true);
    }

    [Fact]
    public void The_bulk_button_buys_ten_levels_or_as_many_as_the_coins_reach_in_one_press()
    {
        Open(coins: 10_000_000);
        var bulk = _panel.GameObject.GetComponentInChildren<UpgradeBulk>(includeInactive: true)!;
        try
        {
            Click(bulk.button!);
            // The bulk button cycles: this first press selects x10 and the next one below selects
            // MAX.
            Assert.Equal("x10", bulk.label!.Value);
            Click(Widget(UpgradePropType.Machine_1).upgradeButton!);
            // From level 0, one press at x10 fills exactly one stage.
            Assert.Equal(UpgradeManager.LevelsPerStage, PlayerPrefsManager.MachineLevel_1);

            // MAX stops where the coins end: exactly the levels they pay for.
            var upgrades = UpgradeManager.Instance;
            // GetCostByLevel takes the level being bought, so 1, 2 and 3 are the prices of the
            // first three purchases. With exactly their sum as the balance, MAX must stop at level
            // 3.
            var three = upgrades.GetCostByLevel(UpgradePropType.Machine_2, 1) + upgrades.GetCostByLevel(UpgradePropType.Machine_2, 2) + upgrades.GetCostByLevel(UpgradePropType.Machine_2, 3);
            PlayerPrefsManager.CoinValue = three;
            Click(bulk.button!);
            Assert.Equal("MAX", bulk.label.Value);
            Click(Widget(UpgradePropType.Machine_2).upgradeButton!);
            Assert.Equal(3, PlayerPrefsManager.MachineLevel_2);
        }
        finally
        {
            // Runs even when a check above throws, so the MAX choice does not stay behind.
            bulk.Pick(1);
        }
    }

    [Fact]
    public void An_upgrade_out_of_reach_says_how_long_the_recent_income_needs_for_it()
    {
        Open(coins: 0);
        var widget = Widget(UpgradePropType.Machine_1);
        _world.Game.Step(1f);
        // There has been no income yet, so no time can be estimated and the text stays empty
        // although the level is out of reach.
        Assert.Equal(string.Empty, widget.affordText!.Value);

        // Two coins a second for 30 s of play.
        for (int i = 0; i < 30; i++)
        {
            // Coins arrive in one lump before each second of play: 30 rounds of 2 make 60 coins, a
            // steady rate close to 2 per second.
            PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(2f, 0));
            _world.Game.Step(1f);
        }

        double missing = CoinIncomeTracker.ToDouble(widget.CurrentCost - PlayerPrefsManager.CoinValue);
        var text = widget.affordText.Value;
        Assert.StartsWith("IN ~", text, StringComparison.Ordinal);
        // Cuts off the four characters of the prefix and splits the rest at the colons, so 1:05
        // becomes 1 and 5.
        var parts = text[4..].Split(':').Select(int.Parse).ToArray();
        // Folds the parts into seconds, each step multiplying the sum by 60: 1 and 5 give 1 * 60 +
        // 5 = 65. The same fold would handle an hours part.
        int shown = parts.Aggregate(0, (sum, part) => (sum * 60) + part);
        double rate = CoinIncomeTracker.Instance.CoinsPerSecond;
        Assert.InRange(rate, 1.8d, 2.01d);
        // The expected time is the missing coins divided by the tracked rate. The margin of 1.5 s
        // leaves room for a text in whole seconds.
        Assert.InRange(shown, (missing / rate) - 1.5d, (missing / rate) + 1.5d);

        // A balance equal to the price already counts as enough, so the estimate has to disappear.
        PlayerPrefsManager.CoinValue = widget.CurrentCost;
        _world.Game.Step(1f);
        Assert.Equal(string.Empty, widget.affordText.Value);
    }

    [Fact]
    public void Too_few_coins_say_why_change_nothing_and_offer_the_ad_button_which_pays_after_a_watched_ad()
    {
        Open(coins: 50);
        var widget = Widget(UpgradePropType.Machine_2);
        Assert.True(widget.adButton!.GameObject.ActiveSelf, "no ad button while the coins do not reach");

        Click(widget.upgradeButton!);
        Assert.Equal(UpgradeWidget.NotEnoughCoinHint, UIManager.Instance.LastHintText);
        Assert.Equal(0, PlayerPrefsManager.MachineLevel_2);
        // The refused press must leave both the level and the 50 coins untouched, with the hint as
        // its only checked result.
        Assert.Equal(new BigFloat(50f, 0), PlayerPrefsManager.CoinValue);

        // A rewarded ad is not ready at once. The wait is capped at 5 s of game time and repeated
        // below before the second ad.
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f));
        var card = (AdCard)ADManager.Instance.presenter!;
        Click(widget.adButton);
        Assert.True(card.IsShowing);
        // Closes the card before its time has run, so no level may be granted.
        Click(card.closeButton!);
        Assert.Equal(0, PlayerPrefsManager.MachineLevel_2);

        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f));
        Click(widget.adButton);
        // Lets the full length of the ad pass plus half a second, after which the reward has been
        // given without another press.
        _world.Game.Step(ADManager.Instance.settings.RewardedSeconds + 0.5f);
        Assert.Equal(1, PlayerPrefsManager.MachineLevel_2);
        Assert.Equal(new BigFloat(50f, 0), PlayerPrefsManager.CoinValue);
        // The pending reward must be cleared, or a later ad could still carry this one.
        Assert.Equal(RewardType.None, ADManager.Instance.RewardType);
    }

    [Fact]
    public void An_ad_coupon_pays_for_a_level_at_once()
    {
        Open(coins: 0);
        ItemManager.Instance.ChangeAdCouponsAmount(1);
        Click(Widget(UpgradePropType.Machine_4).adButton!);
        Assert.Equal(1, PlayerPrefsManager.MachineLevel_4);
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.AdCoupons));
        // The coupon replaces the ad: the level is bought, the coupon is used up and the ad card
        // does not appear.
        Assert.False(((AdCard)ADManager.Instance.presenter!).IsShowing);
    }

    [Fact]
    public void A_complete_stage_offers_the_stage_upgrade_which_coins_buy_and_which_rebuilds_the_saw()
    {
        // Ten levels in each of the four machine properties complete the first stage, while 10
        // coins are too few for the next, so the panel opens on the stage page with the ad button.
        Open(coins: 10, levels: 10);
        float stageCost = UpgradeManager.Instance.GetUpgradeStageCost(UpgradePageType.Machine);
        Assert.Equal(1, _panel.CurrStagePage);
        Assert.True(_panel.upgradeStagePage!.ActiveSelf);
        Assert.False(_panel.CurrUpgradePage.upgradeWidgetGroup!.ActiveSelf);
        Assert.True(_panel.upgradeAdBtn!.GameObject.ActiveSelf);
        Assert.False(_panel.upgradeBtn!.GameObject.ActiveSelf);

        // A coin change while the panel is open switches the buttons.
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(stageCost, 0));
        // The balance is now 10 above the stage price. The buttons must follow the change without
        // the panel being opened again.
        Assert.True(_panel.upgradeBtn.GameObject.ActiveSelf);
        Assert.False(_panel.upgradeAdBtn.GameObject.ActiveSelf);

        Click(_panel.upgradeBtn);

        Assert.Equal(1, PlayerPrefsManager.MachineUpgradeStage);
        Assert.Equal(1, _world.Player.currMachineStage);
        // About 10 coins remain after paying. A narrow range is used in place of equality because
        // float arithmetic on the price can round.
        Assert.True(PlayerPrefsManager.CoinValue > new BigFloat(9.9f, 0) && PlayerPrefsManager.CoinValue < new BigFloat(10.1f, 0), "the stage cost its price");
        Assert.True(_panel.CurrUpgradePage.upgradeWidgetGroup.ActiveSelf);
        Assert.False(_panel.upgradeStagePage.ActiveSelf);
        // Level 10 was the limit of the first stage only, so after the stage upgrade the widget
        // offers levels again.
        Assert.False(Widget(UpgradePropType.Machine_1).ShowsMax);
        // Stages count from 0 in the saved value and from 1 on screen: saved stage 1 reads as
        // STAGE 2.
        Assert.Equal("STAGE 2", _panel.stageText!.Value);
    }

    [Fact]
    public void Paging_ahead_hides_later_stages_behind_question_marks_and_passed_stages_offer_nothing()
    {
        // Level 15 lies halfway through stage 1, so the panel opens on page 1 with nothing to
        // upgrade by stage yet.
        Open(coins: 10, levels: 15, stage: 1);
        Assert.Equal(1, _panel.CurrStagePage);

        Click(_panel.nextPageBtn!);
        Click(_panel.nextPageBtn!);
        // Two presses move from page 1 to page 3, beyond the stage reached, so the icon gives way
        // to the question mark and the lock shows.
        Assert.Equal(3, _panel.CurrStagePage);
        Assert.True(_panel.questionMark2!.ActiveSelf);
        Assert.False(_panel.stageIcon2!.GameObject.ActiveSelf);
        Assert.True(_panel.upgradeLockMark!.ActiveSelf);

        _panel.GotoStagePage(0);
        Assert.False(_panel.upgradeBtn!.GameObject.ActiveSelf);
        Assert.False(_panel.upgradeAdBtn!.GameObject.ActiveSelf);
        Assert.False(_panel.upgradeLockMark.ActiveSelf);
        // Page 0 is the first, so there is no button to go back.
        Assert.False(_panel.prevPageBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_the_end_of_the_tables_the_widget_shows_max_and_a_press_buys_nothing()
    {
        // Level 70 at stage 6 is the end of the tables. The large balance makes sure that the
        // press fails for that reason and not for lack of coins.
        Open(coins: 1e9f, levels: 70, stage: 6);
        var widget = Widget(UpgradePropType.Machine_3);
        Assert.True(widget.ShowsMax);
        Assert.Equal(6, _panel.CurrStagePage);

        Click(widget.maxButton!);

        Assert.Equal(UpgradeWidget.MaxLevelHint, UIManager.Instance.LastHintText);
        Assert.Equal(70, PlayerPrefsManager.MachineLevel_3);
        Assert.Equal(new BigFloat(1e9f, 0), PlayerPrefsManager.CoinValue);
    }

    /// <summary>
    /// Brings a test to an open upgrade panel. The saved values are written after the world exists,
    /// since it provides the store, and before UpdateSawMachine and the drive onto the pad, so that
    /// both the saw and the panel start from them. The same level goes to all four machine
    /// properties.
    /// </summary>
    private void Open(float coins, int levels = 0, int stage = 0)
    {
        _world = new BuildingTestWorld(0);
        PlayerPrefsManager.CoinValue = new BigFloat(coins, 0);
        PlayerPrefsManager.MachineLevel_1 = levels;
        PlayerPrefsManager.MachineLevel_2 = levels;
        PlayerPrefsManager.MachineLevel_3 = levels;
        PlayerPrefsManager.MachineLevel_4 = levels;
        PlayerPrefsManager.MachineUpgradeStage = stage;
        _world.Player.UpdateSawMachine();
        _pointer = new PointerScript();
        _world.Game.Engine.InputSource = _pointer;
        // Play is switched on by hand, both on the level and for the player, so the test need not
        // wait for the start delay.
        _world.Game.Level.isGameStart = true;
        _world.Player.OnGameStart();
        _world.DriveOnto(Timberhaul.Game.World.BuildingType.Upgrade);
        // Gives the pad time to open the panel; the check at the end reports plainly if it did
        // not.
        _world.Game.Step(0.6f);
        _panel = UIManager.Instance.GetPanelInstance(PanelType.Upgrade)!.GetComponent<UpgradePanel>()!;
        Assert.True(_panel.IsOpen, "the upgrade panel did not open");
    }

    /// <summary>
    /// Presses a button the way a player would, at the centre of its drawn area, so a button that
    /// is covered or off the screen does not react. The 0.15 s after the release let the effect
    /// take place, and tests that watch timers have to count it.
    /// </summary>
    private void Click(Component button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _world.Game.Engine.Input.ScreenSize;
        // The canvas size depends on the window, so the rectangle is computed for the current
        // screen size and its centre is then turned into screen coordinates.
        _pointer!.Position = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        _pointer.Held = true;
        // One frame with the pointer held is the press. The release is only seen by the game when
        // the next step polls the source.
        _world.Game.Step(GameHarness.FrameTime);
        _pointer.Held = false;
        _world.Game.Step(0.15f);
    }

    /// <summary>
    /// Searches direct children only, returns the first whose name begins with the prefix, and null
    /// when there is none.
    /// </summary>
    private static Transform? FindChild(Transform parent, string prefix)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>
    /// Holds the pointer state that Click sets. It stays the same from poll to poll until changed,
    /// so the pointer rests where the last press left it.
    /// </summary>
    private sealed class PointerScript : IInputSource
    {
        public Vector2 Position { get; set; }

        public bool Held { get; set; }

        public void Poll(InputState state)
        {
            state.PointerPosition = Position;
            state.PointerHeld = Held;
        }
    }
}
