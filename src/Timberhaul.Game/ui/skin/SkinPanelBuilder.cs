/*
 * Builds the garage panel's object tree and returns its SkinPanel component, with the widgets
 * stored in the panel's fields and the clicks wired to the panel's own handlers. Create works from
 * the outside in: window, header tabs, one button per entry of Cards, then the upgrade page with
 * its text lines and action buttons. Several widgets are given the same place, so the tree relies
 * on the panel to choose which of them are active. The root is switched off before it is returned,
 * so a caller has to activate it to show the garage.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Skin;

/// <summary>
/// The skin panel's template: a window at the right of the screen (the showroom shows left of it) with the
/// three page tabs in its header, a row of card buttons per page and the card's upgrade page below them.
/// </summary>
public static class SkinPanelBuilder
{
    private static readonly Color Ink = Color.FromHex("#4A3B2C");
    private static readonly Color CardColor = Color.FromHex("#F3E7D3");

    /// <summary>
    /// The order sets the layout: an entry's index modulo 4 is its column, so each kind of card has
    /// to keep four entries in a row. ManCard_10 has index 6 and lands in column 2, the third from
    /// the left.
    /// </summary>
    private static readonly ItemType[] Cards =
    {
        ItemType.TruckCard_00, ItemType.TruckCard_01, ItemType.TruckCard_10, ItemType.TruckCard_20,
        ItemType.ManCard_00, ItemType.ManCard_01, ItemType.ManCard_10, ItemType.ManCard_20,
        ItemType.TransportCard_00, ItemType.TransportCard_01, ItemType.TransportCard_10, ItemType.TransportCard_20,
    };

    public static SkinPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(SkinPanel)).Stretch();
        // Added before any widget exists, because the lines below store into its fields and use
        // its methods as click handlers.
        var panel = root.GameObject.AddComponent<SkinPanel>();
        (panel.maskImage, var window, var header) = UiWidgets.AddBuildingWindow(root, "GARAGE", new Vector2(760f, 620f), 30, 200f);
        PopupKit.AddShowPop(window.GameObject);
        panel.truckTabBtn = PopupKit.AddButton(header.Transform, "TruckTab", IconNames.ButtonBlue, "TRUCKS", new Vector2(-95f, 0f), KeyCode.Alpha1, 165f);
        panel.truckTabImage = panel.truckTabBtn.GetComponent<Image>();
        panel.truckTabBtn.AddListener(panel.OnTruckTabBtn);
        panel.manTabBtn = PopupKit.AddButton(header.Transform, "DriverTab", IconNames.ButtonBlue, "DRIVERS", new Vector2(80f, 0f), KeyCode.Alpha2, 165f);
        panel.manTabImage = panel.manTabBtn.GetComponent<Image>();
        panel.manTabBtn.AddListener(panel.OnManTabBtn);
        panel.transportTabBtn = PopupKit.AddButton(header.Transform, "TransportTab", IconNames.ButtonBlue, "TRANSPORT", new Vector2(255f, 0f), KeyCode.Alpha3, 165f);
        panel.transportTabImage = panel.transportTabBtn.GetComponent<Image>();
        panel.transportTabBtn.AddListener(panel.OnTransportTabBtn);
        var dot = UiWidgets.AddIcon(panel.transportTabBtn.Transform, "RedDot", IconNames.RedDot);
        // Centred on a point 8 units in from the tab's top right corner, so the 26 unit dot hangs
        // partly outside the tab.
        dot.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(26f, 26f));
        panel.transportTabRedDot = dot.GameObject;
        panel.exitBtn = PopupKit.AddCloseButton(window.Transform);
        panel.exitBtn.AddListener(panel.OnExitBtn);

        for (int i = 0; i < Cards.Length; i++)
        {
            // A fresh local per turn for the click lambda to capture. Capturing i instead would
            // leave each button with the loop's final value, 12.
            var card = Cards[i];
            var face = UiWidgets.AddPanel(window.Transform, "Card_" + (int)card, CardColor, 18f, dropShadow: true);
            // Columns stand at x = -270, -90, 90 and 270, which leaves 14 units between cards 166
            // wide. Index 4 gives -270 again: the three kinds share the same four places, and
            // showing two kinds at once would stack them.
            face.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(((i % 4) - 1.5f) * 180f, 175f), new Vector2(166f, 120f));
            face.RaycastTarget = true;
            UiWidgets.AddIcon(face.Transform, "Icon", IconOf(card)).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(52f, 44f));
            var label = UiWidgets.AddText(face.Transform, "Label", string.Empty, 19f, Ink);
            label.OutlineColor = Color.Clear;
            label.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-10f, 56f));
            var mark = UiWidgets.AddIcon(face.Transform, "Equipped", IconNames.Check);
            mark.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-14f, 14f), new Vector2(34f, 34f));
            var button = face.GameObject.AddComponent<Button>();
            button.AddListener(() => panel.OnCardBtn(card));
            // Label and check mark are kept beside their card, so the panel can refresh a card
            // without searching the tree. The label has no text until then.
            panel.cardButtons.Add((card, button, label, mark.GameObject));
        }

        // Covers the whole window with no margin, so the y values passed to Line count down from
        // the window's top edge.
        var page = UiWidgets.AddRect(window.Transform, "UpgradePage").Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.upgradePage = page.GameObject;
        panel.nameText = Line(page.Transform, "Name", 262f, 34f, HudTemplates.Navy);
        panel.levelText = Line(page.Transform, "Level", 302f, 26f, Ink);
        panel.progressText = Line(page.Transform, "Progress", 340f, 24f, Ink);
        panel.costText = Line(page.Transform, "Cost", 374f, 24f, HudTemplates.CashGreen);
        // The taller box leaves room for several lines. Centred at 440 it runs from 392 to 488 and
        // starts just where the cost line, 374 plus half of 36, ends.
        panel.propText = Line(page.Transform, "Props", 440f, 22f, Ink, 96f);

        panel.unlockBtn = PopupKit.AddButton(page.Transform, "UnlockButton", IconNames.ButtonGreen, "UNLOCK", Vector2.Zero, KeyCode.U, 200f);
        // Replaces the zero offset given to AddButton and ties the button to the page's bottom
        // edge. The upgrade button gets this same rectangle and the same U key, so only one of the
        // two should be active at a time.
        panel.unlockBtn.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-120f, -24f), new Vector2(200f, 68f));
        panel.unlockBtn.AddListener(panel.OnUnlockBtn);
        panel.upgradeBtn = PopupKit.AddButton(page.Transform, "UpgradeButton", IconNames.ButtonGreen, "UPGRADE", Vector2.Zero, KeyCode.U, 200f);
        panel.upgradeBtn.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-120f, -24f), new Vector2(200f, 68f));
        panel.upgradeBtn.AddListener(panel.OnUpgradeBtn);
        panel.equipBtn = PopupKit.AddButton(page.Transform, "EquipButton", IconNames.Button, "EQUIP", Vector2.Zero, KeyCode.E, 200f);
        panel.equipBtn.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120f, -24f), new Vector2(200f, 68f));
        panel.equipBtn.AddListener(panel.OnEquipBtn);
        var equipped = UiWidgets.AddText(page.Transform, "EquippedMark", "EQUIPPED", 28f, HudTemplates.CashGreen);
        // Same rectangle as the equip button, so the mark can stand in for it on the equipped
        // card.
        equipped.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120f, -24f), new Vector2(200f, 68f));
        panel.equipMark = equipped.GameObject;

        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Picks by the card's kind, not by the single card, so the four cards of a row share one icon.
    /// Kinds other than truck and man get the box.
    /// </summary>
    private static string IconOf(ItemType card) => ItemManager.GetCardType(card) switch
    {
        CardType.Truck => IconNames.Truck,
        CardType.Man => IconNames.Gear,
        _ => IconNames.Box,
    };

    /// <summary>
    /// Makes an empty, centred line without an outline. The pivot is in the middle, so y is the
    /// line's centre and not its top: y 262 with the default height covers 244 to 280.
    /// </summary>
    private static Text Line(Transform parent, string name, float y, float size, Color color, float height = 36f)
    {
        var text = UiWidgets.AddText(parent, name, string.Empty, size, color);
        text.OutlineColor = Color.Clear;
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(680f, height));
        return text;
    }
}
