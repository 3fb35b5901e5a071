using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// A yes-or-no question: confirm calls the callback with true, cancel with false, the exit button closes
/// without a call. Only the first press counts; the popup then removes itself.
/// </summary>
public sealed class ConfirmPopup : Component
{
    public const string DefaultText = "ARE YOU SURE?";

    public Text? descText;
    public Button? confirmButton;
    public Button? cancelButton;
    public Button? exitButton;
    public ClipPlayer? clip;

    private bool isClicked;
    private Action<bool>? callback;

    /// <summary>Raised when the exit button closed the popup without an answer.</summary>
    public event Action? Dismissed;

    /// <summary>Builds the popup's template under a layer.</summary>
    public static ConfirmPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(ConfirmPopup)).Stretch();
        var popup = root.GameObject.AddComponent<ConfirmPopup>();
        var (_, window, band) = UiWidgets.AddModalWindow(root, new Vector2(560f, 320f), 96f, bandAtBottom: true);
        popup.descText = UiWidgets.AddText(window.Transform, "Desc", DefaultText, 32f, Color.FromHex("#4A3B2C"));
        popup.descText.OutlineColor = Color.Clear;
        popup.descText.Wrap = true;
        popup.descText.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(-60f, 160f));

        popup.confirmButton = PopupKit.AddButton(band.Transform, "ConfirmButton", IconNames.ButtonGreen, "YES", new Vector2(110f, 0f), KeyCode.Enter);
        popup.cancelButton = PopupKit.AddButton(band.Transform, "CancelButton", IconNames.ButtonGrey, "NO", new Vector2(-110f, 0f), null);
        popup.exitButton = PopupKit.AddCloseButton(window.Transform);
        popup.confirmButton.AddListener(popup.OnConfirmBtn);
        popup.cancelButton.AddListener(popup.OnCancelBtn);
        popup.exitButton.AddListener(popup.OnExitBtn);
        popup.clip = PopupKit.AddPopClips(window.GameObject);
        return popup;
    }

    /// <summary>The question (kept when <paramref name="desc"/> is empty) and what to call with the answer.</summary>
    public void Init(Action<bool>? onAnswer, string? desc)
    {
        callback = onAnswer;
        if (!string.IsNullOrEmpty(desc) && descText != null)
        {
            descText.Value = desc;
        }
    }

    /// <summary>Other words on the two buttons than "YES" and "NO".</summary>
    public void SetLabels(string confirm, string cancel)
    {
        SetLabel(confirmButton, confirm);
        SetLabel(cancelButton, cancel);
    }

    public void OnConfirmBtn()
    {
        if (isClicked)
        {
            return;
        }

        isClicked = true;
        Log.Debug("OnConfirmBtn");
        PopupKit.PlayClick(AudioType.ClickBtn);
        callback?.Invoke(true);
        GameObject.Destroy(GameObject);
    }

    public void OnCancelBtn()
    {
        if (isClicked)
        {
            return;
        }

        isClicked = true;
        Log.Debug("OnCancelBtn");
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        callback?.Invoke(false);
        GameObject.Destroy(GameObject);
    }

    public void OnExitBtn()
    {
        if (isClicked)
        {
            return;
        }

        isClicked = true;
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        GameObject.Destroy(GameObject);
        Dismissed?.Invoke();
    }

    private static void SetLabel(Button? button, string text)
    {
        if (button?.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = text;
        }
    }

    protected override void Start() => clip?.Play(PopupKit.ShowClip);
}
