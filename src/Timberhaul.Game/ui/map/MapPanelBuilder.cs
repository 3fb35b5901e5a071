/*
 * Builds the map panel's object tree in code and hands it back inactive. Create puts the MapPanel
 * component on the root first, then adds the widgets and stores the ones the panel drives later
 * (its two buttons, message text and message group) in the panel's fields. The buttons call back
 * into that same panel, while presses elsewhere reach it through the root's image. MapPanel.Init
 * reads the scroll settings from these fields when the map opens, so they have to be in place
 * before it runs.
 */
using System.Numerics;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Map;

/// <summary>
/// The world map panel's template: a full-screen press area over the map world, the title plate at the top,
/// the close button at the top right, a message line for refusals and the panel's own "next island" button.
/// </summary>
public static class MapPanelBuilder
{
    public const string HelpText = "Drag, scroll or use W/S to look around - tap SAIL to travel";

    public static MapPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(MapPanel)).Stretch();
        UiWidgets.KeepRoom(root, UiWidgets.FullScreenRoom);
        var panel = root.GameObject.AddComponent<MapPanel>();
        // Clear colour keeps the map world visible, while RaycastTarget lets the image take
        // presses across the screen for the panel's pointer handlers on the same object.
        var press = root.GameObject.AddComponent<Image>();
        press.Color = Color.Clear;
        press.RaycastTarget = true;

        var plate = UiWidgets.AddPanel(root.Transform, "TitlePlate", HudTemplates.Navy.WithAlpha(0.9f), 26f, dropShadow: true);
        plate.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(360f, 70f));
        UiWidgets.AddText(plate.Transform, "Title", "WORLD MAP", 38f, HudTemplates.BannerGold).Rect().Stretch();

        var help = UiWidgets.AddText(root.Transform, "Help", HelpText, 22f, Color.White);
        help.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(-40f, 32f));

        var close = UiWidgets.AddIcon(root.Transform, "ExitButton", IconNames.ButtonGrey);
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 16f), new Vector2(72f, 72f));
        UiWidgets.AddIcon(close.Transform, "Icon", IconNames.Close).Rect().Centered(Vector2.Zero, new Vector2(38f, 38f));
        panel.exitBtn = close.GameObject.AddComponent<Button>();
        panel.exitBtn.Shortcut = KeyCode.Escape;
        panel.exitBtn.GamepadShortcut = GamepadButton.East;
        panel.exitBtn.AddListener(panel.OnExitBtn);

        // The null leaves this button without a key, because MapPanel.Update already uses Enter to
        // press the nearest island.
        panel.teleportBtn = PopupKit.AddButton(root.Transform, "TeleportButton", IconNames.ButtonGreen, "NEXT ISLAND", Vector2.Zero, null, 260f);
        panel.teleportBtn.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(260f, 68f));
        panel.teleportBtn.AddListener(panel.OnTeleportBtn);

        var message = UiWidgets.AddPanel(root.Transform, "Message", Color.FromHex("#C8443D").WithAlpha(0.94f), 24f, dropShadow: true);
        message.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(760f, 64f));
        panel.messageText = UiWidgets.AddText(message.Transform, "Text", string.Empty, 26f, Color.White);
        panel.messageText.AutoShrink = true;
        panel.messageText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24f, 0f));
        panel.messageGroup = message.GameObject.AddComponent<CanvasGroup>();
        // Hidden until MapPanel.ShowMessage raises it to 1; StepMessage then fades it over the
        // last 0.4 s, so 0.2 s left gives 0.5.
        panel.messageGroup.Alpha = 0f;

        // X is the lower scroll bound; Y only counts when no map scene exists, since Init
        // otherwise derives the top from the furthest reached island.
        panel.cameraRangeZ = new Vector2(6f, 100f);
        root.GameObject.SetActive(false);
        return panel;
    }
}
