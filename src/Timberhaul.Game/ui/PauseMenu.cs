using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// The pause menu of a desktop game: Escape (or the gamepad's Start) opens it when nothing else is open,
/// since Escape first closes the open popup or panel. It stops the game clock as the app pause does and
/// offers Resume, Settings, Controls and Quit to desktop; quitting saves and flushes before the run ends.
/// While the settings panel opened from it is up the menu steps aside, and comes back when that closes.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? window;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? controlsButton;
    public Button? quitButton;
    public GameObject? controlsPage;
    public Text? controlsText;
    public Button? controlsBackButton;
    public ClipPlayer? clip;

    private bool _waitingForSettings;
    private bool _listening;

    /// <summary>The menu is up (also while the settings panel opened from it covers it).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Builds the menu, hidden, under a layer.</summary>
    public static PauseMenu Create(Transform parent)
    {
        var holder = UiWidgets.AddRect(parent, nameof(PauseMenu)).Stretch();
        var menu = holder.GameObject.AddComponent<PauseMenu>();
        var root = UiWidgets.AddRect(holder.Transform, "Root").Stretch();
        var (_, frame, header) = UiWidgets.AddModalWindow(root, new Vector2(520f, 520f), 84f);
        UiWidgets.AddText(header.Transform, "Title", "PAUSED", 44f, Color.White).Rect().Stretch();

        // The four buttons stand in the middle of the window's body, under the title band.

        menu.resumeButton = PopupKit.AddButton(frame.Transform, "ResumeButton", IconNames.ButtonGreen, "RESUME", new Vector2(0f, -93f), KeyCode.Escape, 320f);
        menu.resumeButton.GamepadShortcut = GamepadButton.Start;
        menu.settingsButton = PopupKit.AddButton(frame.Transform, "SettingsButton", IconNames.ButtonBlue, "SETTINGS", new Vector2(0f, -3f), null, 320f);
        menu.controlsButton = PopupKit.AddButton(frame.Transform, "ControlsButton", IconNames.ButtonBlue, "CONTROLS", new Vector2(0f, 87f), null, 320f);
        menu.quitButton = PopupKit.AddButton(frame.Transform, "QuitButton", IconNames.ButtonGrey, "QUIT TO DESKTOP", new Vector2(0f, 177f), null, 320f);
        foreach (var b in new[] { menu.resumeButton, menu.settingsButton, menu.controlsButton, menu.quitButton })
        {
            b.Rect().AnchorMin = new Vector2(0.5f, 0.5f);
            b.Rect().AnchorMax = new Vector2(0.5f, 0.5f);
        }

        menu.resumeButton.AddListener(menu.Resume);
        menu.settingsButton.AddListener(menu.OnSettingsBtn);
        menu.controlsButton.AddListener(menu.OnControlsBtn);
        menu.quitButton.AddListener(menu.OnQuitBtn);
        menu.clip = PopupKit.AddPopClips(frame.GameObject);
        menu.window = root.GameObject;

        var page = UiWidgets.AddRect(holder.Transform, "ControlsPage").Stretch();
        var (_, controlsFrame, controlsHeader) = UiWidgets.AddModalWindow(page, new Vector2(760f, 560f), 84f);
        UiWidgets.AddText(controlsHeader.Transform, "Title", "CONTROLS", 40f, Color.White).Rect().Stretch();
        menu.controlsText = UiWidgets.AddText(controlsFrame.Transform, "Body", string.Empty, 24f, Color.FromHex("#4A3B2C"), TextAlignment.Left);
        menu.controlsText.OutlineColor = Color.Clear;
        menu.controlsText.Wrap = true;
        menu.controlsText.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 42f), new Vector2(-60f, -130f));
        menu.controlsBackButton = PopupKit.AddCloseButton(controlsFrame.Transform);
        menu.controlsBackButton.GamepadShortcut = GamepadButton.East;
        menu.controlsBackButton.AddListener(menu.OnControlsBack);
        menu.controlsPage = page.GameObject;
        page.GameObject.SetActive(false);

        root.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>The lines of the controls page for the current key bindings.</summary>
    public static string ControlsText(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return $"DRIVE: {input.DriveUpKey} {input.DriveLeftKey} {input.DriveDownKey} {input.DriveRightKey}, ARROW KEYS, LEFT STICK, OR DRAG ON THE SCREEN\n"
            + "BUTTONS: TAB OR D-PAD TO MOVE, ENTER OR A TO PRESS\n"
            + "BACK: ESCAPE OR B\n"
            + "PAUSE: ESCAPE OR START\n"
            + "FULL SCREEN: F11 OR ALT+ENTER\n"
            + $"SCREENSHOT: {input.ScreenshotKey}\n"
            + "KEYS CAN BE CHANGED IN SETTINGS";
    }

    /// <summary>Opens the menu and stops the game clock; nothing when it is open already.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        window?.SetActive(true);
        controlsPage?.SetActive(false);
        clip?.Play(PopupKit.ShowClip);
        if (LevelManager.TryGetInstance(out var level))
        {
            level.PauseGame(false);
        }

        Log.Info("[PauseMenu] Open");
    }

    /// <summary>Closes the menu and runs the game clock again.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        _waitingForSettings = false;
        window?.SetActive(false);
        controlsPage?.SetActive(false);
        PopupKit.PlayClick(AudioType.ClickNoBtn);
        if (LevelManager.TryGetInstance(out var level))
        {
            level.ResumeGame();
        }

        Log.Info("[PauseMenu] Resume");
    }

    public void OnSettingsBtn()
    {
        if (!IsOpen || !UIManager.TryGetInstance(out var ui) || !ui.HasPanel(PanelType.Settings))
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        window?.SetActive(false);
        _waitingForSettings = true;
        ui.OpenPanel(PanelType.Settings);
    }

    public void OnControlsBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        if (controlsText != null)
        {
            controlsText.Value = ControlsText(Engine.Input);
        }

        window?.SetActive(false);
        controlsPage?.SetActive(true);
    }

    public void OnControlsBack()
    {
        if (!IsOpen || controlsPage == null || !controlsPage.ActiveSelf)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        controlsPage.SetActive(false);
        window?.SetActive(true);
    }

    /// <summary>Saves, flushes and asks the host to end the run (it then closes as the window's close does).</summary>
    public void OnQuitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        PopupKit.PlayClick(AudioType.ClickBtn);
        if (LevelManager.TryGetInstance(out var level))
        {
            level.SaveData();
            level.SaveTreeData();
        }

        Services.Settings.SettingsManager.TryGetInstance(out var settings);
        settings?.SaveIfChanged();
        PlayerPrefsManager.Flush();
        Log.Info("[PauseMenu] Quit to desktop: saved and flushed");
        Engine.RequestQuit();
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            EventDispatcher.instance.AddListener<PanelType>(EventName.CLOSE_PANEL, OnPanelClosed);
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            EventDispatcher.instance.RemoveListener<PanelType>(EventName.CLOSE_PANEL, OnPanelClosed);
            _listening = false;
        }

        // A scene that ends while paused must not leave the next one paused.
        if (IsOpen)
        {
            Engine.Clock.TimeScale = 1f;
        }
    }

    protected override void Update()
    {
        if (IsOpen || !UIManager.TryGetInstance(out var ui) || !ui.IsGameStarted)
        {
            return;
        }

        var input = Engine.Input;
        var events = UiEventSystem.For(Engine);
        bool escape = input.GetKeyDown(KeyCode.Escape) && !events.ShortcutTook(KeyCode.Escape);
        bool start = input.GetButtonDown(GamepadButton.Start) && !events.ShortcutTook(GamepadButton.Start);

        // Escape closes what is open first; with the game clock already stopped (an ad, the resume button) it waits.
        if ((escape || start) && !ui.IsPlayScreenCovered() && Engine.Clock.TimeScale > 0f)
        {
            Open();
        }
    }

    private void OnPanelClosed(PanelType type)
    {
        if (type == PanelType.Settings && _waitingForSettings && IsOpen)
        {
            _waitingForSettings = false;
            window?.SetActive(true);
        }
    }
}
