using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>The daily reward popup in the game scene: it opens once per play day and its rewards are claimed by clicks.</summary>
[Collection(Persistence.TimeBankSerialCollection.Name)]
public sealed class DailyRewardTests : IDisposable
{
    private static readonly TimeZoneInfo Berlin = Persistence.TestTimeZones.Berlin;

    private readonly HudWorld _world = new(configure: scene => GameHarness.FindIn<Timberhaul.Game.World.LevelManager>(scene)!.showDailyRewardLevel = 1);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void It_opens_once_per_play_day_across_the_start_of_summer_time()
    {
        var game = _world.Game;
        game.Clock.TimeZone = Berlin;
        game.Store.SetInt(UserData.CURRENT_LEVEL, 1);
        game.Store.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        var seen = new List<string>();

        // 23:30 on Saturday, 01:30 on Sunday after the clocks went forward at 02:00, 22:00 on Sunday.
        foreach (string utc in new[] { "2026-03-28 22:30", "2026-03-29 00:30", "2026-03-29 20:00" })
        {
            game.Clock.UtcNow = DateTime.ParseExact(utc, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            if (seen.Count == 0)
            {
                game.Start();
            }
            else
            {
                game.Relaunch();
            }

            game.Step(4f);
            var popup = Popup();
            seen.Add(popup == null ? "-" : "open");
            popup?.OnExitBtn();
            game.Step(0.5f);
        }

        Assert.Equal(new[] { "open", "open", "-" }, seen);
        Assert.Equal(2, PlayerPrefsManager.PlayDayCount);
    }

    [Fact]
    public void On_the_third_play_day_day_three_is_free_and_its_pass_reward_waits_for_the_pass()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
        PlayerPrefsManager.PlayDayCount = 3;
        int gems = PlayerPrefsManager.GemValue;
        var popup = _world.Hud.OpenDailyRewardPopup()!.GetComponent<DailyRewardPopup>()!;
        _world.Step(0.5f);
        var day3 = popup.Widgets[2];
        Assert.Equal((true, false), (day3.FreeUnlocked, day3.PassUnlocked));
        Assert.False(popup.Widgets[3].FreeUnlocked);

        // Day 1's free reward is gems: they fly and are credited as they land, once however often it is pressed.
        var day1 = popup.Widgets[0];
        _world.Click(day1.rewardItem1!.button!);
        _world.Click(day1.rewardItem1.button!);
        Assert.True(PlayerPrefsManager.GetDayRewardIsClaimed(0, true));
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        _world.Step(4f);
        Assert.Equal(gems + day1.rewardItem1.num, PlayerPrefsManager.GemValue);

        // A locked pass reward takes no press.
        _world.Click(day1.rewardItem2!.button!);
        Assert.False(PlayerPrefsManager.GetDayRewardIsClaimed(0, false));

        // The pass is bought through the store: its dialog shows the price and says nothing is charged; a
        // cancel changes nothing, a confirm unlocks the pass.
        Assert.Contains("$4.99", popup.buyButton!.GetComponentInChildren<Text>()!.Value, StringComparison.Ordinal);
        var store = _world.Game.Find<StoreStandIn>();
        _world.Click(popup.buyButton!);
        var dialog = store.OpenDialog!;
        Assert.Contains(StoreStandIn.TestPurchaseNote, dialog.descText!.Value, StringComparison.Ordinal);
        Assert.Contains("$4.99", dialog.descText.Value, StringComparison.Ordinal);
        _world.Click(dialog.cancelButton!);
        Assert.False(PlayerPrefsManager.HasExtraDailyReward);
        Assert.Same(popup, Popup());

        _world.Click(popup.buyButton!);
        _world.Click(store.OpenDialog!.confirmButton!);
        _world.Step(0.5f);
        Assert.True(PlayerPrefsManager.HasExtraDailyReward);
        var fresh = Popup()!;
        Assert.NotSame(popup, fresh);
        Assert.True(fresh.Widgets[2].PassUnlocked);
        Assert.False(fresh.buyButton!.GameObject.ActiveSelf);
        Assert.True(fresh.checkMark!.ActiveSelf);
    }

    private DailyRewardPopup? Popup()
    {
        var all = new List<DailyRewardPopup>();
        _world.Hud.popupPanel!.GameObject.GetComponentsInChildren(all, includeInactive: false);
        return all.LastOrDefault(p => !p.GameObject.IsDestroyPending);
    }
}
