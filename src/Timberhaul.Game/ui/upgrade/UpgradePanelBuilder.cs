/*
 * Builds the upgrade panel's object tree and fills the fields that UpgradePanel and its
 * UpgradeWidget rows work with. Create makes the header, then one row per entry of Machines
 * through BuildWidget, then the stage view, and last the stage lists and the window's clips. The
 * rows and the stage view cover the same area, and the panel shows one or the other. Button
 * listeners are not added here, as UpgradePanel attaches its own on its first show. The panel is
 * returned inactive.
 */
using System.Numerics;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>
/// The upgrade panel's template: a window with the stage row in its header (previous, the stage's saw icon
/// and number, next), the four machine upgrades below, one row each, and the stage view that takes their
/// place when another stage is shown.
/// </summary>
public static class UpgradePanelBuilder
{
    private static readonly Color Ink = Color.FromHex("#4A3B2C");
    private static readonly Color RowColor = Color.FromHex("#F3E7D3");
    private static readonly Color BarBack = Color.FromHex("#D9CBB4");
    private static readonly Color BarFill = Color.FromHex("#3D7BD9");

    /// <summary>
    /// The position in this array is the row on screen, counted from the top. The text ends in a
    /// space and is used both as the row's first caption and as the widget's upgradeDesc1.
    /// </summary>
    private static readonly (UpgradePropType Type, string Desc, string Icon)[] Machines =
    {
        (UpgradePropType.Machine_1, "SAWS ACROSS ", IconNames.Saw),
        (UpgradePropType.Machine_2, "SAWS PER ROW ", IconNames.Range),
        (UpgradePropType.Machine_3, "SAW SIZE ", IconNames.Plus),
        (UpgradePropType.Machine_4, "SPIN SPEED ", IconNames.Bolt),
    };

    /// <summary>The seven machine stages, each with its own tint of the saw.</summary>
    private static readonly string[] StageTints = { "#C9D1D9", "#7CC95A", "#3DE0F5", "#F2B632", "#E85C9C", "#A070F0", "#FF6A3D" };

    public static UpgradePanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(UpgradePanel)).Stretch();
        var panel = root.GameObject.AddComponent<UpgradePanel>();
        (panel.maskImage, var window, var header) = UiWidgets.AddBuildingWindow(root, "UPGRADE", new Vector2(760f, 600f), 90, 220f);

        // Offsets are measured from the header's centre. The 64 unit arrows cover -172 to -108 and
        // 108 to 172, with the stage icon and number between them.
        panel.prevPageBtn = ArrowButton(header.Transform, "PrevButton", new Vector2(-140f, 0f), flip: true);
        panel.nextPageBtn = ArrowButton(header.Transform, "NextButton", new Vector2(140f, 0f), flip: false);
        panel.stageIcon = UiWidgets.AddIcon(header.Transform, "StageIcon", IconNames.Saw);
        panel.stageIcon.Rect().Centered(new Vector2(-70f, 0f), new Vector2(64f, 64f));
        // Lies exactly where the stage icon is, because the panel swaps the two for stages it does
        // not reveal.
        panel.questionMark = QuestionMark(header.Transform, new Vector2(-70f, 0f), 44f);
        // Only a first text; the panel writes the real number when it draws a page.
        panel.stageText = UiWidgets.AddText(header.Transform, "Stage", "STAGE 1", 30f, Color.White);
        panel.stageText.Rect().Centered(new Vector2(30f, 0f), new Vector2(150f, 50f));
        panel.exitBtn = PopupKit.AddCloseButton(window.Transform);

        // How many levels a press buys: x1, x10, MAX (keys 1, 2, 3).
        var bulk = UiWidgets.AddIcon(header.Transform, "BulkButton", IconNames.ButtonBlue);
        bulk.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(110f, 60f));
        // UpgradeBulk writes the label again each time it is enabled, so an amount picked earlier
        // shows on reopening.
        var bulkLabel = UiWidgets.AddText(bulk.Transform, "Label", "x1", 28f, Color.White);
        bulkLabel.Rect().Stretch();
        var bulkRow = bulk.GameObject.AddComponent<UpgradeBulk>();
        bulkRow.button = bulk.GameObject.AddComponent<Button>();
        bulkRow.label = bulkLabel;

        // The widgets of the machine page.
        var group = UiWidgets.AddRect(window.Transform, "MachineWidgets");
        // Stretched with the window but 40 narrower, 120 shorter and moved down by 50. In a window
        // of 760 by 600 that is 720 by 480, from y 110 to 590, which leaves the top free for the
        // header.
        group.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-40f, -120f));
        for (int i = 0; i < Machines.Length; i++)
        {
            BuildWidget(group.Transform, i, Machines[i].Type, Machines[i].Desc, Machines[i].Icon);
        }

        // The panel finds a page by using its type's number as the list index, so further pages
        // have to be added in the order of the enum.
        panel.upgradePageList.Add(new UpgradePage { type = UpgradePageType.Machine, upgradeWidgetGroup = group.GameObject });
        BuildStageView(window.Transform, panel);

        // Adds one icon and one colour per tint, which keeps the two lists equally long. The icon
        // count is the panel's number of stages, so a new tint also adds a page to browse.
        foreach (string tint in StageTints)
        {
            panel.stageIconList.Add(IconNames.Saw);
            panel.stageColorList.Add(Color.FromHex(tint));
        }

        var clips = window.GameObject.AddComponent<ClipPlayer>();
        // Lets the window open and close at normal speed even when game time is slowed or stopped.
        clips.UseUnscaledTime = true;
        // Registered under the names the panel plays on show and exit. Taking them from the
        // panel's fields keeps both sides in step.
        clips.AddClip(StandardClips.PopIn(0.25f, panel.showAnimName));
        clips.AddClip(StandardClips.PopOut(0.18f, panel.hideAnimName));
        panel.windowAnimation = clips;
        // Has to be longer than the 0.18 second closing clip, or the panel would vanish before the
        // clip ends. This replaces the panel's default of one second.
        panel.hideDelay = 0.3f;

        // Made hidden: showing it opens it.
        root.GameObject.SetActive(false);
        return panel;
    }

    private static void BuildWidget(Transform parent, int row, UpgradePropType type, string desc, string icon)
    {
        var card = UiWidgets.AddPanel(parent, "Widget_" + type.ToString(), RowColor, 20f);
        // Rows are 106 high and start every 118 units, which leaves a gap of 12. Row 3 starts at
        // 354 and ends at 460, inside the 480 units of the group; a fifth row would start at 472
        // and run past it.
        card.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, row * 118f), new Vector2(0f, 106f));
        var widget = card.GameObject.AddComponent<UpgradeWidget>();
        widget.type = type;
        widget.upgradeDesc1 = desc;

        var badge = UiWidgets.AddIcon(card.Transform, "IconBack", IconNames.Circle);
        badge.Color = HudTemplates.Navy;
        badge.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(80f, 80f));
        UiWidgets.AddIcon(badge.Transform, "Icon", icon).Rect().Centered(Vector2.Zero, new Vector2(52f, 52f));

        widget.descText = UiWidgets.AddText(card.Transform, "Desc", desc, 28f, Ink, TextAlignment.Left);
        widget.descText.OutlineColor = Color.Clear;
        // Shrinks the text when it is too long for its 300 unit box instead of letting it run over
        // the buttons.
        widget.descText.AutoShrink = true;
        widget.descText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(110f, 12f), new Vector2(300f, 38f));
        widget.levelText = UiWidgets.AddText(card.Transform, "Level", "LV 0", 22f, Color.FromHex("#8A7763"), TextAlignment.Left);
        widget.levelText.OutlineColor = Color.Clear;
        widget.levelText.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(110f, 50f), new Vector2(120f, 26f));

        var bar = UiWidgets.AddPanel(card.Transform, "Bar", BarBack, 9f);
        bar.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(190f, -20f), new Vector2(196f, 18f));
        widget.fillImage = UiWidgets.AddPanel(bar.Transform, "Fill", BarFill, 9f);
        // The fill has the full size of the bar and is cut by FillAmount, so progress is set as a
        // share from 0 to 1 and not as a width.
        widget.fillImage.Rect().Stretch();
        widget.fillImage.FillMethod = FillMethod.Horizontal;
        widget.fillImage.FillAmount = 0f;

        // Price button, the ad button beside it while the coins do not reach, and the max sign in their place at the top.
        var buy = UiWidgets.AddIcon(card.Transform, "UpgradeButton", IconNames.ButtonGreen);
        buy.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(170f, 76f));
        UiWidgets.AddIcon(buy.Transform, "Coin", IconNames.Coin).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(38f, 38f));
        widget.costText = UiWidgets.AddText(buy.Transform, "Cost", "0", 28f, Color.White);
        widget.costText.AutoShrink = true;
        // Moved 22 to the right and made 60 narrower to clear the coin: in the 170 wide button the
        // text runs from 52 to 162, and the coin ends at 50.
        widget.costText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(22f, 0f), new Vector2(-60f, 0f));
        widget.upgradeButton = buy.GameObject.AddComponent<Button>();
        widget.affordText = UiWidgets.AddText(card.Transform, "AffordIn", string.Empty, 18f, Color.FromHex("#8A7763"));
        widget.affordText.OutlineColor = Color.Clear;
        widget.affordText.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14f, 2f), new Vector2(170f, 22f));

        var ad = UiWidgets.AddIcon(card.Transform, "AdButton", IconNames.ButtonBlue);
        // The offset is the price button's 14 margin plus its 170 width plus a gap of 12. Changing
        // that button's width means changing this number too.
        ad.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-196f, 0f), new Vector2(112f, 76f));
        UiWidgets.AddIcon(ad.Transform, "Video", IconNames.Video).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(34f, 34f));
        UiWidgets.AddText(ad.Transform, "Label", "FREE", 24f, Color.White).Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(-46f, 0f));
        var loading = UiWidgets.AddIcon(ad.Transform, "Loading", IconNames.Clock);
        // Centred near the ad button's top right corner, so it covers little of the label.
        loading.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-6f, 6f), new Vector2(30f, 30f));
        widget.adLodingObj = loading.GameObject;
        widget.adButton = ad.GameObject.AddComponent<Button>();

        var max = UiWidgets.AddIcon(card.Transform, "MaxButton", IconNames.ButtonGrey);
        // The same rectangle as the price button, so the row keeps its shape when one replaces the
        // other. It starts hidden.
        max.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(170f, 76f));
        UiWidgets.AddText(max.Transform, "Label", "MAX", 32f, Color.White).Rect().Stretch();
        widget.maxButton = max.GameObject.AddComponent<Button>();
        max.GameObject.SetActive(false);
    }

    private static void BuildStageView(Transform window, UpgradePanel panel)
    {
        var view = UiWidgets.AddRect(window, "StageView");
        // Must match the rectangle of the MachineWidgets group, since one takes the other's place
        // when the stage page changes.
        view.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(-40f, -120f));
        var caption = UiWidgets.AddText(view.Transform, "Caption", "NEXT SAW MACHINE", 30f, Ink);
        caption.OutlineColor = Color.Clear;
        caption.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(500f, 40f));

        panel.stageIcon2 = UiWidgets.AddIcon(view.Transform, "StageIcon2", IconNames.Saw);
        panel.stageIcon2.Rect().Centered(new Vector2(0f, -60f), new Vector2(190f, 190f));
        // Covers the big icon's place, for the same swap as in the header.
        panel.questionMark2 = QuestionMark(view.Transform, new Vector2(0f, -60f), 150f);
        var lockMark = UiWidgets.AddIcon(view.Transform, "LockMark", IconNames.Lock);
        // Drawn over the icon's lower right part: the icon reaches 95 to the right and 35 below
        // the view's centre, while the lock starts at 30 and -30.
        lockMark.Rect().Centered(new Vector2(70f, 10f), new Vector2(80f, 80f));
        panel.upgradeLockMark = lockMark.GameObject;
        var maxMark = UiWidgets.AddText(view.Transform, "MaxMark", "ALL STAGES DONE", 30f, HudTemplates.CashGreen);
        maxMark.Rect().Centered(new Vector2(0f, 120f), new Vector2(400f, 44f));
        panel.upgradeMaxMark = maxMark.GameObject;
        maxMark.GameObject.SetActive(false);

        var buy = UiWidgets.AddIcon(view.Transform, "StageUpgradeButton", IconNames.ButtonGreen);
        buy.Rect().Centered(new Vector2(0f, 150f), new Vector2(320f, 84f));
        UiWidgets.AddIcon(buy.Transform, "Coin", IconNames.Coin).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(44f, 44f));
        panel.stageCostText = UiWidgets.AddText(buy.Transform, "Cost", "0", 32f, Color.White);
        // Leaves room for the coin: in the 320 wide button the text runs from 61 to 311, and the
        // coin ends at 60.
        panel.stageCostText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(-70f, 0f));
        panel.upgradeBtn = buy.GameObject.AddComponent<Button>();

        var ad = UiWidgets.AddIcon(view.Transform, "StageAdButton", IconNames.ButtonBlue);
        // Same rectangle as the coin button, as the player is offered one of the two depending on
        // the coins.
        ad.Rect().Centered(new Vector2(0f, 150f), new Vector2(320f, 84f));
        UiWidgets.AddIcon(ad.Transform, "Video", IconNames.Video).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(44f, 44f));
        UiWidgets.AddText(ad.Transform, "Label", "UPGRADE FREE", 28f, Color.White).Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(-70f, 0f));
        panel.upgradeAdBtn = ad.GameObject.AddComponent<Button>();
        // Both start hidden; UpgradePanel.UpdateUpgradeBtn turns one on when the next stage can be
        // bought.
        buy.GameObject.SetActive(false);
        ad.GameObject.SetActive(false);

        panel.upgradeStagePage = view.GameObject;
        // The panel starts from the widget rows, and GotoStagePage brings this view up when
        // another stage is chosen.
        view.GameObject.SetActive(false);
    }

    private static Button ArrowButton(Transform parent, string name, Vector2 offset, bool flip)
    {
        var image = UiWidgets.AddIcon(parent, name, IconNames.ButtonBlue);
        image.Rect().Centered(offset, new Vector2(64f, 64f));
        var arrow = UiWidgets.AddIcon(image.Transform, "Arrow", IconNames.Arrow);
        arrow.Rect().Centered(Vector2.Zero, new Vector2(36f, 36f));
        if (flip)
        {
            // Half a turn about the Z axis, so one arrow picture serves both directions. Only the
            // inner arrow turns; the button behind it stays as it is.
            arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        return image.GameObject.AddComponent<Button>();
    }

    private static GameObject QuestionMark(Transform parent, Vector2 offset, float size)
    {
        // The letter is sized at nine tenths of its box: 39.6 for the header's 44 and 135 for the
        // stage view's 150.
        var text = UiWidgets.AddText(parent, "QuestionMark", "?", size * 0.9f, Color.FromHex("#8A7763"));
        text.Rect().Centered(offset, new Vector2(size, size));
        // Starts hidden, and the object is returned instead of the text because the panel only
        // switches it on and off.
        text.GameObject.SetActive(false);
        return text.GameObject;
    }
}
