using System.Globalization;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// One day of the daily reward: "DAY n", the free reward (unlocked from the n-th play day) and the pass
/// reward (unlocked as well once the pass is bought). A press claims a reward once: it is marked and stored
/// as claimed, gems and cash fly to their counters (credited as they land) and cards are added at once.
/// </summary>
public sealed class DailyRewardWidget : Component
{
    public Text? dayText;
    public DailyRewardItem? rewardItem1;
    public DailyRewardItem? rewardItem2;

    private DailyRewardPopup? _popup;
    private bool _claimedFree;
    private bool _claimedPass;

    /// <summary>The day id, 0–6.</summary>
    public int Id { get; private set; }

    public bool FreeUnlocked { get; private set; }

    public bool PassUnlocked { get; private set; }

    /// <summary>Reads the day's state (from the save, or from the popup's preview values).</summary>
    public void Init(int id, DailyRewardPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        Id = id;
        _popup = popup;
        if (dayText != null)
        {
            dayText.Value = "DAY " + (id + 1).ToString(CultureInfo.InvariantCulture);
        }

        int days = popup.isDebug ? popup.playDayCount : PlayerPrefsManager.PlayDayCount;
        bool pass = popup.isDebug ? popup.hasExtraDailyReward : PlayerPrefsManager.HasExtraDailyReward;
        FreeUnlocked = id < days;
        PassUnlocked = FreeUnlocked && pass;
        _claimedFree = PlayerPrefsManager.GetDayRewardIsClaimed(id, true);
        _claimedPass = PlayerPrefsManager.GetDayRewardIsClaimed(id, false);
        rewardItem1?.Show(FreeUnlocked, _claimedFree);
        rewardItem2?.Show(PassUnlocked, _claimedPass);
    }

    /// <summary>Claims the free reward.</summary>
    public void OnRewardBtn1()
    {
        Log.Debug("OnRewardBtn1");
        if (_claimedFree || !FreeUnlocked || rewardItem1 == null)
        {
            return;
        }

        _claimedFree = true;
        PlayerPrefsManager.SetDayRewardIsClaimed(Id, true);
        SendReward(rewardItem1);
        rewardItem1.Show(FreeUnlocked, true);
        GAManager.EventDesign(string.Format(CultureInfo.InvariantCulture, "DailyRewardGetFree_{0:00}", Id));
    }

    /// <summary>Claims the pass reward.</summary>
    public void OnRewardBtn2()
    {
        Log.Debug("OnRewardBtn2");
        if (_claimedPass || !PassUnlocked || rewardItem2 == null)
        {
            return;
        }

        _claimedPass = true;
        PlayerPrefsManager.SetDayRewardIsClaimed(Id, false);
        SendReward(rewardItem2);
        rewardItem2.Show(PassUnlocked, true);
        GAManager.EventDesign(string.Format(CultureInfo.InvariantCulture, "DailyRewardGet_{0:00}", Id));
    }

    private void SendReward(DailyRewardItem item)
    {
        Log.Debug("SendReward " + item.type);
        PopupKit.PlayClick(Core.AudioType.ClickBtn);
        var ui = UIManager.Instance;
        var from = ui.CanvasPositionOf(item.iconImage?.GetComponent<RectTransform>());
        int pieces = Math.Clamp(item.num / 10, 3, 12);
        switch (item.type)
        {
            case ItemType.GemPack:
                if (ui.ShowFlySplitGemV2(pieces, item.num, from) == null)
                {
                    PlayerPrefsManager.ChangeGemValueBy(item.num);
                }

                break;
            case ItemType.MergeCoinPack:
                if (ui.ShowFlySplitCashV2(pieces, item.num, from) == null)
                {
                    PlayerPrefsManager.ChangeMergeCoinBy(item.num);
                }

                break;
            default:
                if (ItemManager.IsCardItem(item.type) && ItemManager.TryGetInstance(out var items))
                {
                    items.ChangeItemAmount(item.type, item.num);
                    ui.ShowHintText(string.Format(CultureInfo.InvariantCulture, "+{0} CARDS", item.num));
                }
                else
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "[DailyRewardWidget] day {0}: {1} is no daily reward", Id + 1, item.type));
                }

                break;
        }

        _popup?.OnClaimed();
    }
}
