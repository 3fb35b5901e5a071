using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// Pays what a card level lacks with gems: the missing items side by side (300 units apart, centred), their
/// gem price (each item's gem value times its number) and one button. Too few gems open the recommend
/// popup and spend nothing; otherwise the gems are taken, the spend is reported and the caller's callback
/// (which spends everything and levels the card up) runs, and the panel closes.
/// </summary>
public sealed class ResourceMakeUpPanel : Component
{
    public const float Spacing = 300f;

    public RectTransform? lackBg;
    public Text? gemText;
    public Button? buyButton;
    public Button? exitButton;

    private readonly List<RectTransform> _entries = new();
    private int gemChangeCashNum;
    private int addCashValue;
    private ItemType? cardType;
    private Action? callback;

    /// <summary>The gem price of what is missing.</summary>
    public int GemPrice => gemChangeCashNum;

    /// <summary>The missing-item entries in order.</summary>
    public IReadOnlyList<RectTransform> Entries => _entries;

    /// <summary>Builds the panel's template under a layer.</summary>
    public static ResourceMakeUpPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ResourceMakeUpPanel)).Stretch();
        var panel = root.GameObject.AddComponent<ResourceMakeUpPanel>();
        var (_, window, header) = UiWidgets.AddModalWindow(root, new Vector2(980f, 460f), 84f);
        PopupKit.AddShowPop(window.GameObject);
        UiWidgets.AddText(header.Transform, "Title", "MISSING RESOURCES", 36f, Color.White).Rect().Stretch();
        panel.exitButton = PopupKit.AddCloseButton(window.Transform);
        panel.exitButton.AddListener(panel.OnExitBtn);
        panel.lackBg = UiWidgets.AddRect(window.Transform, "LackBg");
        panel.lackBg.Centered(new Vector2(0f, -20f), new Vector2(940f, 170f));
        panel.buyButton = PopupKit.AddButton(window.Transform, "BuyButton", IconNames.ButtonGreen, "0", new Vector2(0f, 150f), Runtime.Input.KeyCode.Enter, 280f);
        UiWidgets.AddIcon(panel.buyButton.Transform, "Gem", IconNames.Gem).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
        panel.gemText = panel.buyButton.GetComponentInChildren<Text>();
        panel.buyButton.AddListener(panel.OnBuyBtn);
        return panel;
    }

    /// <summary>Shows the missing items and their gem price; <paramref name="onPaid"/> spends and levels up.</summary>
    public void Init(IReadOnlyList<ItemNumPack> missing, Action? onPaid)
    {
        ArgumentNullException.ThrowIfNull(missing);
        callback = onPaid;
        gemChangeCashNum = 0;
        addCashValue = 0;
        cardType = null;
        int n = missing.Count;
        var items = ItemManager.TryGetInstance(out var manager) ? manager : null;
        for (int i = 0; i < n; i++)
        {
            var (type, num) = missing[i];
            var entry = UiWidgets.AddRect(lackBg!.Transform, "Item" + (i + 1).ToString(CultureInfo.InvariantCulture));
            entry.Centered(new Vector2((i + 1 - ((n + 1) / 2f)) * Spacing, 0f), new Vector2(200f, 160f));
            UiWidgets.AddIcon(entry.Transform, "Image", DailyRewardItem.IconOf(type)).Rect().Centered(new Vector2(0f, -20f), new Vector2(96f, 96f));
            var text = UiWidgets.AddText(entry.Transform, "Text", "x" + num.ToString(CultureInfo.InvariantCulture), 28f, HudTemplates.Navy);
            text.OutlineColor = Color.Clear;
            text.Rect().Centered(new Vector2(0f, 55f), new Vector2(180f, 36f));
            _entries.Add(entry);
            if (type == ItemType.MergeCoinPack)
            {
                addCashValue = num;
            }
            else if (ItemManager.IsCardItem(type))
            {
                cardType = type;
            }

            gemChangeCashNum += num * (items?.GetChangeGemValue(type) ?? 0);
        }

        if (gemText != null)
        {
            gemText.Value = gemChangeCashNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnBuyBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        if (PlayerPrefsManager.GemValue < gemChangeCashNum)
        {
            UIManager.Instance.OpenRecommendItemPopup(gemChangeCashNum);
            return;
        }

        PlayerPrefsManager.ChangeGemValueBy(-gemChangeCashNum);
        GAManager.EventResource(-1, "Gem", gemChangeCashNum, "ResourceMakeUp", "0");
        if (addCashValue > 0)
        {
            GAManager.EventResource(1, "Cash", addCashValue, "ResourceMakeUp", "0");
        }

        if (cardType is ItemType card)
        {
            GAManager.EventDesign("CardMakeUp_" + card);
        }

        callback?.Invoke();
        GameObject.Destroy(GameObject);
    }

    public void OnExitBtn()
    {
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        GameObject.Destroy(GameObject);
    }
}
