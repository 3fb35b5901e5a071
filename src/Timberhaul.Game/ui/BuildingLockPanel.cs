using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The panel of a building that is still locked: its name, what it does and from which island on it
/// opens, with a close button. It closes once, from the button, Escape or its building when the truck
/// drives away: the window shrinks, <see cref="EventName.CLOSE_PANEL"/> goes out with
/// <see cref="PanelType.BuildingLock"/> and the panel puts itself away (switched off) for the next
/// locked building, so a visit builds nothing.
/// </summary>
public sealed class BuildingLockPanel : Component
{
    /// <summary>"{0}" is the island number (the unlock level plus 1).</summary>
    public string unlockFormat = "Opens at island {0}";

    /// <summary>Seconds from the exit to the panel being put away (its hide clip runs meanwhile).</summary>
    public float putAwayDelay = 0.6f;

    public Image? mask;
    public Image? lockBg;
    public Image? lockIcon;
    public Text? nameText;
    public Text? descText;
    public Text? unlockText;
    public Button? closeButton;

    /// <summary>Clip player of the window: "upgrade_panel_show" and "upgrade_panel_hide".</summary>
    public ClipPlayer? clip;

    /// <summary>The building data shown.</summary>
    public BuildingData? Data { get; private set; }

    /// <summary>True until the panel's exit ran.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Closed and switched off: ready to be shown again by <see cref="Init"/>.</summary>
    public bool IsPutAway => !IsOpen && !GameObject.ActiveSelf;

    private Action? _putAway;
    private NumberText? _unlock;

    /// <summary>Builds the panel under a canvas layer (its template).</summary>
    public static BuildingLockPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(BuildingLockPanel)).Stretch();
        var panel = root.GameObject.AddComponent<BuildingLockPanel>();

        (panel.mask, var window, panel.lockBg) = UiWidgets.AddModalWindow(root, new Vector2(560f, 380f));

        // It closes when the truck drives away, so the truck keeps driving.
        UiWidgets.AddFocusScope(root).holdsPlay = false;

        panel.nameText = UiWidgets.AddText(panel.lockBg.Transform, "Name", string.Empty, 40f, Color.White);
        panel.nameText.GameObject.GetComponent<RectTransform>()!.Stretch();

        // The atlas's padlock unless the building brings its own icon.
        panel.lockIcon = UiWidgets.AddPanel(window.Transform, "LockIcon", Color.White, 0f);
        panel.lockIcon.Sprite = IconNames.Lock;
        panel.lockIcon.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(80f, 80f));

        panel.descText = UiWidgets.AddText(window.Transform, "Desc", string.Empty, 24f, Color.FromHex("#4A3B2C"));
        panel.descText.Bold = false;
        panel.descText.OutlineColor = Color.Clear;
        panel.descText.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 186f), new Vector2(-60f, 40f));

        panel.unlockText = UiWidgets.AddText(window.Transform, "Unlock", string.Empty, 32f, Color.FromHex("#F08A24"));
        panel.unlockText.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 232f), new Vector2(-60f, 44f));

        var button = UiWidgets.AddPanel(window.Transform, "CloseButton", Color.FromHex("#3D7BD9"), 24f);
        panel.closeButton = button.GameObject.AddComponent<Button>();
        panel.closeButton.Shortcut = KeyCode.Escape;
        panel.closeButton.AddListener(panel.OnExitBtn);
        button.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(220f, 68f));
        UiWidgets.AddText(button.Transform, "Label", "CLOSE", 30f, Color.White).GameObject.GetComponent<RectTransform>()!.Stretch();

        panel.clip = PlaceholderPanel.AddWindowClips(window.GameObject);
        return panel;
    }

    /// <summary>A closed panel (put away, or still playing its hide clip) opens again, to be given its building by <see cref="Init"/>.</summary>
    public void Reopen()
    {
        if (IsOpen)
        {
            return;
        }

        CancelInvoke();
        IsOpen = true;
        GameObject.SetActive(true);
        if (mask != null)
        {
            mask.Enabled = true;
        }
    }

    /// <summary>Shows a building's data and plays the show clip; a closed panel opens again.</summary>
    public void Init(BuildingData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Reopen();
        Data = data;
        if (nameText != null)
        {
            nameText.Value = data.name;
        }

        if (descText != null)
        {
            descText.Value = data.desc;
        }

        ShowUnlockLevel(data.unlockLevel + 1L);

        if (lockIcon != null && !string.IsNullOrEmpty(data.lockIcon))
        {
            lockIcon.Sprite = data.lockIcon;
        }

        if (lockBg != null && !string.IsNullOrEmpty(data.lockBg))
        {
            lockBg.Sprite = data.lockBg;
        }

        clip?.Play(PlaceholderPanel.ShowClip);
    }

    /// <summary>Closes the panel; only the first call counts.</summary>
    public void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (mask != null)
        {
            mask.Enabled = false;
        }

        clip?.Play(PlaceholderPanel.HideClip);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, PanelType.BuildingLock);
        Invoke(_putAway ??= PutAway, putAwayDelay);
        PlaceholderPanel.PlayNoClick();
    }

    /// <summary>Closes and switches off at once, without a close event: a panel made ahead of its first use.</summary>
    public void PutAwayNow()
    {
        IsOpen = false;
        CancelInvoke();
        GameObject.SetActive(false);
    }

    // What a visit needs is made with the panel: the close call and the island line's characters.
    protected override void Awake()
    {
        _putAway ??= PutAway;
        ShowUnlockLevel(0);
    }

    private void PutAway() => GameObject.SetActive(false);

    private void ShowUnlockLevel(long island)
    {
        if (unlockText == null)
        {
            return;
        }

        _unlock ??= new NumberText(unlockText);
        _unlock.SetFormatted(unlockFormat, island);
    }

}
