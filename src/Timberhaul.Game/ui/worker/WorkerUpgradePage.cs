/*
 * Builds and drives the detail page of one worker card. Create lays out the widgets and wires both
 * buttons, Init picks the card, and Draw reads the saved level, fragments, cash and upgrade rows
 * into the texts. Draw also leaves isLock, canUpgrade and next behind, and the button handlers act
 * on those, so a draw must come before a click. After an unlock or a level-up the page redraws
 * itself first and then tells its owner through onCardChanged.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Worker;

/// <summary>
/// The detail page of one worker card: name, quality, level, its strength rows with the change at the next
/// level, the next level's fragment and cash cost, and the unlock or upgrade button.
/// </summary>
public sealed class WorkerUpgradePage : Component
{
    /// <summary>
    /// Sizes proppertyList and bounds the layout and drawing loops. FormatRow knows three values,
    /// so a fourth row would repeat prop3, and it would also run into the cost texts in the layout.
    /// </summary>
    public const int RowCount = 3;

    public Text? nameText;
    public Text? qualityText;
    public Text? levelText;
    public Text? progressText;
    public Text? coinCostText;
    public Text? cardCostText;
    public Image? iconImage;
    public Button? upgradeBtn;
    public Button? unlockBtn;

    /// <summary>The icon's bump when the card is unlocked or levelled up.</summary>
    public ClipPlayer? iconAnim;

    /// <summary>
    /// The clip is registered in Create and played after an unlock or level-up under this one name,
    /// so both sides must keep using the constant.
    /// </summary>
    public const string UpgradeClip = "ui_skin_upgrade";

    /// <summary>Called after the card was unlocked or levelled up here (the panel redraws its card buttons).</summary>
    public Action? onCardChanged;

    /// <summary>The strength rows: label, current value, change.</summary>
    public readonly Text[][] proppertyList = new Text[RowCount][];

    /// <summary>
    /// Set by Draw from a saved level below zero.
    /// </summary>
    private bool isLock;
    /// <summary>
    /// Whether both costs were covered at the last Draw. A click trusts this answer instead of
    /// comparing again, so a change in fragments or cash made elsewhere needs a redraw to count.
    /// </summary>
    private bool canUpgrade;
    /// <summary>
    /// The row the next level-up is priced from; null at max level or when there is no upgrade
    /// data.
    /// </summary>
    private UpgradeSkinEntity? next;

    /// <summary>The card shown.</summary>
    public ItemType skinType { get; private set; }

    /// <summary>Row labels of the four workers by id.</summary>
    public static readonly string[][] PropNames =
    {
        new[] { "Cooldown", "Bomb radius", "Bomb damage" },
        new[] { "Factory time" },
        new[] { "Trucks" },
        new[] { "Carts" },
    };

    /// <summary>
    /// Returns the page with empty texts and no card chosen; Init has to follow before it shows
    /// anything useful.
    /// </summary>
    public static WorkerUpgradePage Create(Transform parent)
    {
        var rect = UiWidgets.AddRect(parent, nameof(WorkerUpgradePage)).Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 30f), new Vector2(520f, 460f));
        var page = rect.GameObject.AddComponent<WorkerUpgradePage>();
        var ink = Color.FromHex("#4A3B2C");
        page.iconImage = UiWidgets.AddIcon(rect.Transform, "Icon", IconNames.Box);
        page.iconImage.Rect().Place(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), new Vector2(65f, 65f), new Vector2(110f, 110f));
        page.iconAnim = page.iconImage.GameObject.AddComponent<ClipPlayer>();
        // Keeps the bump running at its own pace when game time is slowed or stopped.
        page.iconAnim.UseUnscaledTime = true;
        page.iconAnim.AddClip(StandardClips.Bump(0.35f, 1.3f, UpgradeClip));
        page.nameText = Label(rect, "Name", 34f, ink, new Vector2(140f, 10f), new Vector2(370f, 44f));
        page.qualityText = Label(rect, "Quality", 24f, Color.FromHex("#3D7BD9"), new Vector2(140f, 56f), new Vector2(180f, 30f));
        page.levelText = Label(rect, "Level", 26f, ink, new Vector2(330f, 56f), new Vector2(180f, 30f));
        page.progressText = Label(rect, "Progress", 24f, ink, new Vector2(140f, 90f), new Vector2(370f, 30f));
        for (int i = 0; i < RowCount; i++)
        {
            // Rows start at 140, 188 and 236 and are 40 high, so the last ends at 276, clear of
            // the cost texts at 300.
            float y = 140f + (i * 48f);
            page.proppertyList[i] = new[]
            {
                Label(rect, "RowLabel" + i, 26f, ink, new Vector2(10f, y), new Vector2(220f, 40f)),
                Label(rect, "RowValue" + i, 26f, ink, new Vector2(240f, y), new Vector2(130f, 40f)),
                Label(rect, "RowChange" + i, 26f, Color.FromHex("#2E9E44"), new Vector2(380f, y), new Vector2(130f, 40f)),
            };
        }

        page.cardCostText = Label(rect, "CardCost", 26f, ink, new Vector2(10f, 300f), new Vector2(240f, 40f));
        page.coinCostText = Label(rect, "CoinCost", 26f, ink, new Vector2(260f, 300f), new Vector2(240f, 40f));
        page.upgradeBtn = PopupKit.AddButton(rect.Transform, "UpgradeButton", IconNames.ButtonGreen, "UPGRADE", new Vector2(0f, 170f), Runtime.Input.KeyCode.Enter, 260f);
        page.upgradeBtn.AddListener(page.OnUpgradeBtn);
        // Shares its place and its Enter key with the upgrade button. This works because Draw
        // shows one for locked cards and the other for unlocked ones, never both.
        page.unlockBtn = PopupKit.AddButton(rect.Transform, "UnlockButton", IconNames.ButtonBlue, "UNLOCK", new Vector2(0f, 170f), Runtime.Input.KeyCode.Enter, 260f);
        page.unlockBtn.AddListener(page.OnUnlockBtn);
        return page;
    }

    /// <summary>
    /// Can be called again to show another card, since Draw resets which texts, rows and buttons
    /// are visible.
    /// </summary>
    public void Init(ItemType card)
    {
        skinType = card;
        Draw();
    }

    /// <summary>
    /// Spends the next level's fragments and cash and levels the card up; what is short is offered in the
    /// resource make-up panel, which levels the card up once paid.
    /// </summary>
    public void OnUpgradeBtn()
    {
        // A locked or maxed card, or a missing manager, makes the click do nothing, not even a
        // sound.
        if (isLock || next == null || !UpgradeManager.TryGetInstance(out var upgrades) || upgrades.IsMaxLevel((int)skinType) || !ItemManager.TryGetInstance(out var items))
        {
            return;
        }

        if (!canUpgrade)
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            // Nothing is spent on this path yet. The panel gets what is missing and DoLackUpgrade
            // as its callback, and payment happens there.
            UIManager.Instance.OpenResourceMakeUpPanel(CardMakeUp.Missing(skinType, next, items.GetItemAmount(skinType), PlayerPrefsManager.MergeCoin), DoLackUpgrade);
            return;
        }

        // Both costs are taken before LevelUp, because its redraw reads the remaining fragments
        // and cash.
        items.ChangeItemAmount(skinType, -next.fragCost);
        PlayerPrefsManager.ChangeMergeCoinBy(-next.cashCost);
        LevelUp(upgrades);
    }

    /// <summary>The make-up panel took its gems for what was short: what is held goes towards the step and the card levels up.</summary>
    public void DoLackUpgrade()
    {
        // Runs later than the click that opened the panel, so it checks the card again and fetches
        // the step afresh rather than relying on the cached next.
        if (isLock || !UpgradeManager.TryGetInstance(out var upgrades) || upgrades.IsMaxLevel((int)skinType) || upgrades.GetNextLevelData((int)skinType) is not { } step)
        {
            return;
        }

        CardMakeUp.SpendHeld(skinType, step.fragCost, step.cashCost);
        LevelUp(upgrades);
    }

    /// <summary>Unlocks a locked card with one of its fragments.</summary>
    public void OnUnlockBtn()
    {
        // When the unlock is refused the page stays as it is, without sound, bump or callback.
        if (SkinManager.TryGetInstance(out var skins) && skins.CheckUnlockSkin(skinType))
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            Draw();
            iconAnim?.Play(UpgradeClip);
            onCardChanged?.Invoke();
        }
    }

    /// <summary>An unlocked card's level as shown: "Lv. N" counted from its quality's base level, or "MAX".</summary>
    public static string LevelText(ItemType card, int level, bool atMax) =>
        atMax ? "MAX" : string.Format(CultureInfo.InvariantCulture, "Lv. {0}", level + (SkinManager.TryGetInstance(out var skins) ? skins.GetQualityData(card)?.baseLevel ?? 0 : 0) + 1);

    /// <summary>The value and change texts of a strength row (row 0..2) for card <paramref name="card"/>.</summary>
    public static (string Value, string Change) FormatRow(int card, int row, UpgradeSkinEntity? curr, UpgradeSkinEntity? nextData, bool locked, bool atMax)
    {
        // A missing entity reads as 0, so the formatting below needs no null checks.
        float Prop(UpgradeSkinEntity? e) => e == null ? 0f : row switch { 0 => e.prop1, 1 => e.prop2, _ => e.prop3 };
        // Units depend on card and row, and "0.##" drops trailing zeros: 2.50 on the first row of
        // WorkerCardA shows "2.5s", and 300 on WorkerCardB shows "0.5H".
        string Show(float v) => (card, row) switch
        {
            ((int)ItemType.WorkerCardA, 0) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}s", v),
            ((int)ItemType.WorkerCardA, 1) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}", v),
            ((int)ItemType.WorkerCardA, _) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}%", v),
            ((int)ItemType.WorkerCardB, _) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}H", v / 600f),
            _ => string.Format(CultureInfo.InvariantCulture, "{0}", v),
        };

        if (locked)
        {
            // A locked card has no current value to subtract, so the change column carries the
            // next level's whole value without a sign.
            return ("-", Show(Prop(nextData)));
        }

        if (atMax || nextData == null)
        {
            return (Show(Prop(curr)), string.Empty);
        }

        // The first row of WorkerCardA is a cooldown, which improves by falling. Going from 10 to
        // 9.5 gives a diff of -0.5, which is negated before formatting so the text reads "-0.5s"
        // and not "--0.5s".
        float diff = Prop(nextData) - Prop(curr);
        return card == (int)ItemType.WorkerCardA && row == 0 ? (Show(Prop(curr)), "-" + Show(-diff)) : (Show(Prop(curr)), "+" + Show(diff));
    }

    /// <summary>
    /// Shared end of the paid and made-up upgrades; the caller has already settled the cost. The
    /// level must rise before Draw, which reads it back.
    /// </summary>
    private void LevelUp(UpgradeManager upgrades)
    {
        upgrades.UpgradeLevel((int)skinType);
        PopupKit.PlayClick(AudioType.ClickBtn);
        Draw();
        iconAnim?.Play(UpgradeClip);
        onCardChanged?.Invoke();
    }

    private void Draw()
    {
        int card = (int)skinType;
        // The last two digits of the card id choose the row labels, so an id ending in 02 gets the
        // single row "Trucks".
        int workerId = card % 100;
        int level = PlayerPrefsManager.GetSkinLevel(card);
        isLock = level < 0;
        int owned = ItemManager.TryGetInstance(out var items) ? Math.Max(0, items.GetItemAmount(skinType)) : 0;
        // Either manager may be absent; the lookups below then give null and the page falls back
        // to empty names and no next level.
        UpgradeManager.TryGetInstance(out var upgrades);
        SkinManager.TryGetInstance(out var skins);
        var skin = skins?.GetSkinData(skinType);
        var quality = skins?.GetQualityData(skinType);
        bool atMax = !isLock && upgrades != null && upgrades.IsMaxLevel(card);
        var curr = upgrades?.GetCurrLevelData(card);
        // Forced to null at max level, which hides both costs and keeps canUpgrade false.
        next = atMax ? null : upgrades?.GetNextLevelData(card);

        Set(nameText, skin?.name ?? string.Empty);
        Set(qualityText, quality?.name ?? string.Empty);
        // Without an icon name the previous sprite and tint stay.
        if (iconImage != null && !string.IsNullOrEmpty(skin?.icon))
        {
            iconImage.Sprite = skin.icon;
            iconImage.Color = isLock ? Color.FromHex("#8C8C8C") : Color.White;
        }

        Set(levelText, isLock ? string.Empty : LevelText(skinType, level, atMax));
        upgradeBtn?.GameObject.SetActive(!isLock && !atMax);
        unlockBtn?.GameObject.SetActive(isLock && owned > 0);
        // A locked card without a fragment says where one comes from (the panel's GET CARDS opens the chests).
        progressText?.GameObject.SetActive(!isLock || owned <= 0);
        if (isLock && owned <= 0)
        {
            Set(progressText, "CARD FROM CHESTS");
        }

        // The pattern also fails on null, so a cost is hidden both when it is zero and when there
        // is no next level.
        cardCostText?.GameObject.SetActive(!isLock && next is { fragCost: > 0 });
        coinCostText?.GameObject.SetActive(!isLock && next is { cashCost: > 0 });
        int cash = PlayerPrefsManager.MergeCoin;
        // Both costs must be covered: 10 of 10 fragments with too little cash still sends the
        // click to the make-up panel.
        canUpgrade = !isLock && next != null && cash >= next.cashCost && owned >= next.fragCost;
        if (!isLock)
        {
            Set(progressText, atMax || next == null ? "MAX" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, next.fragCost));
            if (next != null)
            {
                // Red marks what the player is short of.
                Set(cardCostText, string.Format(CultureInfo.InvariantCulture, "Cards {0}/{1}", owned, next.fragCost), owned < next.fragCost);
                Set(coinCostText, string.Format(CultureInfo.InvariantCulture, "Cash {0}", next.cashCost), cash < next.cashCost);
            }
        }

        // The clamp keeps an unexpected id inside the table by giving it the nearest worker's
        // labels.
        var names = PropNames[Math.Clamp(workerId, 0, PropNames.Length - 1)];
        for (int row = 0; row < RowCount; row++)
        {
            // Workers with one label use only the first row. Visibility is set on every draw
            // because the previous card may have used more rows.
            bool shown = row < names.Length;
            foreach (var text in proppertyList[row])
            {
                text.GameObject.SetActive(shown);
            }

            if (shown)
            {
                // The rows are filled without null checks, so proppertyList must have been built
                // by Create.
                var (value, change) = FormatRow(card, row, curr, next, isLock, atMax);
                Set(proppertyList[row][0], names[row]);
                Set(proppertyList[row][1], value);
                Set(proppertyList[row][2], change);
            }
        }
    }

    private static Text Label(RectTransform parent, string name, float size, Color color, Vector2 at, Vector2 extent)
    {
        var text = UiWidgets.AddText(parent.Transform, name, string.Empty, size, color, TextAlignment.Left);
        text.OutlineColor = Color.Clear;
        text.AutoShrink = true;
        text.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), at, extent);
        return text;
    }

    /// <summary>
    /// Sets the colour in both cases, so a cost that was red returns to the normal ink once it can
    /// be paid.
    /// </summary>
    private static void Set(Text? text, string value, bool isShort)
    {
        Set(text, value);
        if (text != null)
        {
            text.Color = isShort ? Color.FromHex("#C0392B") : Color.FromHex("#4A3B2C");
        }
    }

    private static void Set(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
