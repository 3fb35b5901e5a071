using System.Numerics;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Storage;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A small window that tells the player about the save: the notice's title in the band, its message
/// below, and an OK button (click, Enter, Escape or gamepad A). It closes once and removes itself; the
/// one who opened it hears of the close through <see cref="Closed"/>.
/// </summary>
public sealed class SaveNoticePopup : Component
{
    public Text? titleText;
    public Text? messageText;
    public Button? okButton;

    /// <summary>Raised once, when the player closed the popup.</summary>
    public event Action? Closed;

    /// <summary>The notice shown.</summary>
    public SaveNotice? Notice { get; private set; }

    /// <summary>True until the player closed it.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Builds the popup under a canvas layer.</summary>
    public static SaveNoticePopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(SaveNoticePopup)).Stretch();
        var popup = root.GameObject.AddComponent<SaveNoticePopup>();

        (_, var window, var band) = UiWidgets.AddModalWindow(root, new Vector2(680f, 380f), 76f);
        Popups.PopupKit.AddShowPop(window.GameObject);
        popup.titleText = UiWidgets.AddText(band.Transform, "Title", string.Empty, 36f, Color.White);
        popup.titleText.AutoShrink = true;
        popup.titleText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40f, 0f));

        popup.messageText = UiWidgets.AddText(window.Transform, "Message", string.Empty, 26f, Color.FromHex("#4A3B2C"));
        popup.messageText.Bold = false;
        popup.messageText.Wrap = true;
        popup.messageText.AutoShrink = true;
        popup.messageText.OutlineColor = Color.Clear;
        popup.messageText.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(-64f, -196f));

        var button = UiWidgets.AddPanel(window.Transform, "OkButton", Color.FromHex("#3D7BD9"), 24f);
        popup.okButton = button.GameObject.AddComponent<Button>();
        popup.okButton.Shortcut = KeyCode.Enter;
        popup.okButton.GamepadShortcut = GamepadButton.South;
        popup.okButton.AddListener(popup.Close);
        button.Rect().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(220f, 68f));
        UiWidgets.AddText(button.Transform, "Label", "OK", 30f, Color.White).Rect().Stretch();
        return popup;
    }

    public void Show(SaveNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        Notice = notice;
        if (titleText != null)
        {
            titleText.Value = notice.Title;
        }

        if (messageText != null)
        {
            messageText.Value = notice.Message;
        }
    }

    /// <summary>Closes the popup; only the first call counts.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        GameObject.Destroy(GameObject);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        // Escape closes it too; the OK button keeps Enter and the gamepad.
        if (IsOpen && Input.GetKeyDown(KeyCode.Escape))
        {
            Close();
        }
    }
}
