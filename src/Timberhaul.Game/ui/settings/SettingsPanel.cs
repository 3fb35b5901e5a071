/*
 * Builds and runs the settings window, whose rows each pair a text with a function that reads the
 * current value. Create makes the four pages once and leaves the panel hidden; OnShow brings
 * everything up to date and starts listening to the store. A press on a row goes through Change,
 * or a setter for values held elsewhere, and then Refresh reads the rows again. Key binding spans
 * several frames: a key row stores its callback in _rebind, and Update waits for the key.
 * OnExitBtn drops a waiting binding and saves the settings, and disabling the panel ends the store
 * subscription.
 */
using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Services.Settings;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Settings;

/// <summary>
/// The settings panel, from the HUD's settings button and the pause menu: four pages (sound, display,
/// controls, game) of rows whose arrows step a value, the key bindings (press the key's button, then the new
/// key), export and import of the save, the ad removal and the restore of purchases (through the store's
/// dialog), the version text whose 11th press unlocks the developer entry.
/// Every change applies at once; the settings are written when the panel closes.
/// </summary>
public sealed class SettingsPanel : UIPanel
{
    public const string PressAKey = "PRESS A KEY";
    public const string DeveloperComingLater = "THE DEVELOPER PANEL COMES IN A LATER VERSION";
    public const string ExportFolderName = "exports";
    public const string ImportFileName = "import.thsave";
    public const string RemoveAdsLabel = "REMOVE ADS";
    public const string AdsRemovedLabel = "ADS REMOVED";
    public const string NumberLegend = "K THOUSAND, M MILLION, B BILLION, aa 10^12, ab 10^15 ...";

    /// <summary>
    /// The order is the page index: Create fills the pages by position, so a name moved here needs
    /// its Build call moved as well.
    /// </summary>
    public static readonly string[] PageNames = { "SOUND", "DISPLAY", "CONTROLS", "GAME" };
    /// <summary>
    /// Step searches these lists from the front, so they must stay in ascending order.
    /// </summary>
    public static readonly int[] VolumeSteps = { 0, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100 };
    // The window's height, its page tabs under the title band, and the rows under them.
    private const float WindowHeight = 610f;
    private const float TabHeight = 60f;
    /// <summary>
    /// Vertical positions grow downwards from the window's centre. This gives -305 + 60 + 3 + 30 =
    /// -212, which puts row 0 at -212 + 30 + 4 + 32 = -146. Row 6, the last one in use, lies at
    /// -146 + 6 * 68 = 262 and its button ends at 294, inside the window's edge at 305.
    /// </summary>
    private const float TabY = (-WindowHeight / 2f) + 60f + 3f + (TabHeight / 2f);
    private const float RowButtonHeight = 64f;
    private const float RowStep = 68f;

    public static readonly int[] UiScaleSteps = { 75, 100, 125, 150, 175, 200, 250, 300 };
    public static readonly int[] TextSizeSteps = { 80, 90, 100, 115, 130, 150 };
    public static readonly int[] UnfocusedSteps = { 5, 10, 15, 30, 60 };

    public Text? versionText;
    public Button? versionButton;
    public Button? developerButton;
    public Button? exitButton;
    public Text? legendText;
    public Button? dayRewardBtn;
    public Button? noAdsButton;
    public Button? restoreButton;
    public string purchaseSuccHint = "Purchase Successed!";
    public string purchaseFailHint = "Purchase Failed!";
    public string alreadyPurchasedHint = "ADs already removed!";

    /// <summary>
    /// Filled in the same loop as _tabs, so one index means the same page in both lists.
    /// </summary>
    private readonly List<GameObject> _pages = new();
    private readonly List<Button> _tabs = new();
    /// <summary>
    /// One entry per value row, added while the pages are built; Refresh writes each Read result
    /// into its Text. A toggle row's Read also recolours its button.
    /// </summary>
    private readonly List<(Text Text, Func<string> Read)> _values = new();
    /// <summary>
    /// Holds the callback of the key row that waits for a key, and null when none does. _rebindText
    /// is the text of that row and is set and cleared with it.
    /// </summary>
    private Action<KeyCode>? _rebind;
    private Text? _rebindText;
    /// <summary>
    /// Counts version presses for the life of the panel; closing it does not start the count again.
    /// </summary>
    private int hackCount;
    /// <summary>
    /// The store this panel is subscribed to; null also means not subscribed.
    /// </summary>
    private StoreStandIn? _store;
    private Action<bool, string, PurchaseFailureReason>? _onPurchase;

    public override PanelType Type => PanelType.Settings;

    /// <summary>The page shown (0 sound, 1 display, 2 controls, 3 game).</summary>
    public int Page { get; private set; }

    /// <summary>Waiting for the key of a binding.</summary>
    public bool IsRebinding => _rebind != null;

    /// <summary>
    /// Falls back to default settings when there is no SettingsManager. Change does nothing in that
    /// case, so the rows then keep showing the defaults.
    /// </summary>
    private static PlayerSettings Current => SettingsManager.TryGetInstance(out var s) ? s.Current : new PlayerSettings();

    /// <summary>Builds the panel, hidden, under a layer.</summary>
    public static SettingsPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(SettingsPanel)).Stretch();
        var panel = root.GameObject.AddComponent<SettingsPanel>();
        var (_, window, band) = UiWidgets.AddModalWindow(root, new Vector2(900f, WindowHeight), 60f);
        PopupKit.AddShowPop(window.GameObject);
        UiWidgets.AddText(band.Transform, "Title", "SETTINGS", 38f, Color.White).Rect().Centered(Vector2.Zero, new Vector2(380f, 60f));
        panel.exitButton = PopupKit.AddCloseButton(window.Transform);
        panel.exitButton.GamepadShortcut = GamepadButton.East;
        panel.exitButton.AddListener(panel.OnExitBtn);

        for (int i = 0; i < PageNames.Length; i++)
        {
            // Copies the loop variable for the click handler. Handlers sharing i would all see its
            // final value 4, which ShowPage clamps to 3, so every tab would open the GAME page.
            int page = i;
            var tab = PopupKit.AddButton(window.Transform, "Tab" + PageNames[i], IconNames.ButtonBlue, PageNames[i], new Vector2(-315f + (210f * i), TabY), null, 196f);
            tab.Rect().SizeDelta = new Vector2(196f, TabHeight);
            tab.AddListener(() => panel.ShowPage(page));
            panel._tabs.Add(tab);
            var holder = UiWidgets.AddRect(window.Transform, "Page" + PageNames[i]).Stretch();
            panel._pages.Add(holder.GameObject);
        }

        // The pages are built after the loop has made their holders, and each row already calls
        // its read function here to get a first text.
        panel.BuildSoundPage(panel._pages[0].Transform);
        panel.BuildDisplayPage(panel._pages[1].Transform);
        panel.BuildControlsPage(panel._pages[2].Transform);
        panel.BuildGamePage(panel._pages[3].Transform);

        // The version (its eleventh press unlocks the developer entry) and that entry sit in the title band,
        // left and right of the title, so the pages keep the whole window below it.
        var version = UiWidgets.AddPanel(band.Transform, "VersionButton", Color.Clear, 0f);
        version.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(200f, 40f));
        panel.versionButton = version.GameObject.AddComponent<Button>();
        panel.versionButton.AddListener(panel.OnVersionTextBtn);
        panel.versionText = UiWidgets.AddText(version.Transform, "Text", "Version:", 20f, Color.FromHex("#B8C7D9"), TextAlignment.Left);
        panel.versionText.OutlineColor = Color.Clear;
        panel.versionText.Rect().Stretch();
        panel.developerButton = PopupKit.AddButton(band.Transform, "DeveloperButton", IconNames.ButtonGrey, "DEVELOPER", new Vector2(290f, 0f), null, 170f);
        panel.developerButton.Rect().SizeDelta = new Vector2(170f, 48f);
        panel.developerButton.AddListener(panel.OnDeveloperBtn);
        // Hidden until OnShow or the unlocking press finds HackFlag set.
        panel.developerButton.GameObject.SetActive(false);

        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>Shows one page and marks its tab.</summary>
    public void ShowPage(int page)
    {
        // An index outside the pages goes to the nearest one: -1 shows page 0 and 9 shows page 3.
        Page = Math.Clamp(page, 0, _pages.Count - 1);
        for (int i = 0; i < _pages.Count; i++)
        {
            _pages[i].SetActive(i == Page);
            var face = _tabs[i].GetComponent<Image>();
            if (face != null)
            {
                face.Sprite = i == Page ? IconNames.ButtonGreen : IconNames.ButtonBlue;
            }
        }

        // A key row that is still waiting may be on the page just hidden, so its wait ends here.
        // This also refreshes every row.
        CancelRebind();
    }

    public override void OnExitBtn()
    {
        // Other handlers call this method too, so a call on a closed panel ends here without
        // saving or playing the click.
        if (!IsOpen)
        {
            return;
        }

        CancelRebind();
        if (SettingsManager.TryGetInstance(out var settings))
        {
            settings.SaveIfChanged();
        }

        PopupKit.PlayClick(AudioType.ClickNoBtn);
        base.OnExitBtn();
    }

    /// <summary>Sound on: stored in the save, the listener follows, the "success" haptic.</summary>
    public void TurnSoundsOn() => SetSound(true);

    public void TurnSoundsOff() => SetSound(false);

    public void TurnVibrationOn() => SetVibration(true);

    public void TurnVibrationOff() => SetVibration(false);

    /// <summary>The hidden developer entry: the press that takes the count above 10 stores "HackFlag" and shows it.</summary>
    public void OnVersionTextBtn()
    {
        // Once unlocked, the version text no longer reacts; the developer button is the way in
        // from then on.
        if (PlayerPrefsManager.HackFlag)
        {
            return;
        }

        hackCount++;
        if (hackCount > 10)
        {
            PlayerPrefsManager.HackFlag = true;
            Log.Info("[SettingsPanel] HackFlag stored: the developer entry is available");
            ShowDeveloperEntry();
            // The press that unlocks the entry also opens it at once.
            OnDeveloperBtn();
        }
    }

    /// <summary>Opens the daily reward and hides the settings.</summary>
    public void OnDayRewardBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        // The panel lies above the popup layer, so it has to close before the reward popup opens.
        // Closing also saves the settings.
        OnExitBtn();
        UIManager.Instance.OpenDailyRewardPopup();
    }

    /// <summary>Buys the ad removal through the store (its dialog says that nothing is charged); once bought, a hint says so.</summary>
    public void OnNoAdBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        // The outcome does not come back here: OnPurchase receives it through the store's
        // PurchaseCompleted event.
        ShopManager.RequestAdRemoval(alreadyPurchasedHint);
    }

    /// <summary>Switches the products owned for good on again; nothing is bought.</summary>
    public void OnRestorePurchaseBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        ShopManager.Instance.RestorePurchases();
        // Reads the ad state again after the restore, so the button turns grey if the ad removal
        // was among the restored products.
        ShowAdsRemoved();
    }

    /// <summary>Opens the developer panel (the hint says so if the scene has none).</summary>
    public void OnDeveloperBtn()
    {
        if (UIManager.TryGetInstance(out var ui) && ui.debugPanel?.GetComponent<DevTools.DebugPanel>() is { } debugPanel)
        {
            debugPanel.Open();
            return;
        }

        UIManager.Instance.ShowHintText(DeveloperComingLater);
    }

    /// <summary>Writes the save as a copyable text into the data folder's exports folder and says where.</summary>
    public void OnExportBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        try
        {
            string folder = Path.Combine(DataFolder(), ExportFolderName);
            Directory.CreateDirectory(folder);
            // UTC time and the invariant culture make the stamp plain digits from year down to
            // second, so the file names sort by time on any system.
            string stamp = GameServices.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string file = Path.Combine(folder, "save-" + stamp + ".thsave");
            // The text is made before the file is opened, so a failure while making it leaves no
            // file behind and ends in the hint below.
            File.WriteAllText(file, GameSaveTransfer.ExportText());
            Log.Info($"[SettingsPanel] Save exported to {file}");
            UIManager.Instance.ShowHintText("SAVE EXPORTED TO " + Path.Combine(ExportFolderName, Path.GetFileName(file)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"[SettingsPanel] The save could not be exported: {ex.Message}");
            UIManager.Instance.ShowHintText("THE SAVE COULD NOT BE EXPORTED");
        }
    }

    /// <summary>Reads import.thsave from the data folder, asks when progress would be lost, then replaces the save.</summary>
    public void OnImportBtn()
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        string file = Path.Combine(DataFolder(), ImportFileName);
        string text;
        try
        {
            // A missing file or folder also raises an IOException, so the usual case of no file
            // yet ends in the hint that tells the player where to put it.
            text = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            UIManager.Instance.ShowHintText("PUT THE EXPORTED SAVE IN THE DATA FOLDER AS " + ImportFileName);
            Log.Info($"[SettingsPanel] No save to import at {file}: {ex.Message}");
            return;
        }

        // CheckImport only judges the text. An unreadable save stops here, a readable one without
        // warnings is imported at once, and one with warnings needs the player's consent.
        var check = GameSaveTransfer.CheckImport(text);
        if (!check.IsReadable)
        {
            Log.Warning($"[SettingsPanel] {ImportFileName} cannot be imported: {check.Error}");
            UIManager.Instance.ShowHintText("THAT SAVE CANNOT BE IMPORTED: " + check.Error.ToUpperInvariant());
            return;
        }

        if (check.Warnings.Count == 0)
        {
            Import(check, accepted: false);
            return;
        }

        // The question opens on the popup layer, below this panel: the panel steps aside for it.
        OnExitBtn();
        // The handler keeps the check made above, so the file is not read a second time after the
        // answer. Without a popup, or on a no, nothing is imported.
        var confirm = UIManager.Instance.OpenConfirmPopup();
        confirm?.Init(yes =>
        {
            if (yes)
            {
                Import(check, accepted: true);
            }
        }, string.Join(" ", check.Warnings).ToUpperInvariant() + " IMPORT ANYWAY?");
    }

    protected override void OnShow()
    {
        if (versionText != null)
        {
            versionText.Value = "Version: " + PlayerPrefsManager.GameVersion;
        }

        ShowDeveloperEntry();
        // The daily reward button needs a level manager, a current level of at least
        // showDailyRewardLevel and rewards still left to claim.
        dayRewardBtn?.GameObject.SetActive(
            World.LevelManager.TryGetInstance(out var level)
            && PlayerPrefsManager.CurrentLevel >= level.showDailyRewardLevel
            && !PlayerPrefsManager.IsDayRewardAllClaimed);
        // Opens on the page shown last, or page 0 the first time. Create leaves all page holders
        // active, so this call is also what first hides the other three.
        ShowPage(Page);
        Refresh();
        ShowAdsRemoved();
        ListenToStore(true);
    }

    protected override void OnDisable() => ListenToStore(false);

    /// <summary>
    /// When OnDisable has already unsubscribed, _store is null and this call returns at once.
    /// </summary>
    protected override void OnDestroy() => ListenToStore(false);

    protected override void Update()
    {
        if (_rebind == null)
        {
            return;
        }

        var input = Engine.Input;
        // Escape and the gamepad's East button give up the wait, so Escape cannot be chosen as a
        // key here.
        if (input.GetKeyDown(KeyCode.Escape) || input.GetButtonDown(GamepadButton.East))
        {
            CancelRebind();
            return;
        }

        // Looks through the key codes from A up to Count and takes the first one pressed this
        // frame whose name ParseKey accepts. Other keys are passed over and the wait goes on.
        for (var key = KeyCode.A; key < KeyCode.Count; key++)
        {
            if (input.GetKeyDown(key) && PlayerSettingsCheck.ParseKey(key.ToString()) != null)
            {
                // CancelRebind clears _rebind, so the callback is copied first. The wait must end
                // before the callback runs, because Refresh skips the waiting text and the button
                // would keep reading PRESS A KEY.
                var bind = _rebind;
                CancelRebind();
                bind(key);
                return;
            }
        }
    }

    /// <summary>
    /// Uses the folder from the game options, or the current directory when there is no engine, no
    /// options or an empty folder. Export and import both go through here, so they agree on the
    /// place.
    /// </summary>
    private static string DataFolder()
    {
        string? folder = Runtime.Engine.Current?.Services.TryGet<GameOptions>()?.DataFolder;
        return string.IsNullOrEmpty(folder) ? Directory.GetCurrentDirectory() : folder;
    }

    /// <summary>
    /// The accepted flag tells ImportAndReload whether the player agreed to the warnings. Only a
    /// refusal is reported here.
    /// </summary>
    private static void Import(SaveImportCheck check, bool accepted)
    {
        if (!GameSaveTransfer.ImportAndReload(check, accepted, out string error))
        {
            Log.Warning($"[SettingsPanel] Import refused: {error}");
            UIManager.Instance.ShowHintText("IMPORT REFUSED: " + error.ToUpperInvariant());
        }
    }

    /// <summary>
    /// The edit receives the settings as they are at the time of the press and returns a changed
    /// copy, so a row alters its own value and keeps the others. Without a SettingsManager nothing
    /// happens.
    /// </summary>
    private static void Change(Func<PlayerSettings, PlayerSettings> edit)
    {
        if (SettingsManager.TryGetInstance(out var settings))
        {
            settings.Change(edit(settings.Current));
        }
    }

    /// <summary>
    /// Expects ascending steps and a direction of 1 or -1. For 55 among the volume steps, going up
    /// finds 60 at index 6, takes one off and adds the direction, which gives 60; going down starts
    /// at index 6 and gives 50.
    /// </summary>
    private static int Step(int[] steps, int value, int direction)
    {
        int at = Array.IndexOf(steps, value);
        if (at < 0)
        {
            // A value set by hand between the steps moves to the nearest step that way.
            at = direction > 0 ? Array.FindIndex(steps, s => s > value) - 1 : Array.FindIndex(steps, s => s >= value);
            at = Math.Clamp(at, 0, steps.Length - 1);
            if (direction < 0 && steps[at] < value)
            {
                return steps[at];
            }
        }

        // The clamp stops at the ends instead of wrapping round: a volume of 100 stays 100 on
        // another press of ">".
        return steps[Math.Clamp(at + direction, 0, steps.Length - 1)];
    }

    private static string Cycle(string[] options, string value, int direction)
    {
        // An unknown value counts as the first option. The length is added before the remainder
        // because C# keeps the sign: from index 0 back among three options gives (0 - 1 + 3) % 3 =
        // 2, the last one.
        int at = Math.Max(0, Array.IndexOf(options, value));
        return options[(at + direction + options.Length) % options.Length];
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + " %";

    private static string FrameRateName(int cap) => cap switch
    {
        RenderSettings.DisplayFrameRate => "DISPLAY",
        RenderSettings.Uncapped => "UNCAPPED",
        _ => cap.ToString(CultureInfo.InvariantCulture) + " FPS",
    };

    private static string WindowModeName(WindowMode mode) => mode switch
    {
        WindowMode.Borderless => "BORDERLESS",
        WindowMode.Fullscreen => "FULL SCREEN",
        _ => "WINDOWED",
    };

    private void BuildSoundPage(Transform page)
    {
        int row = 0;
        // This switch is held in the save, not in the player settings, so it goes through SetSound
        // instead of Change.
        AddToggleRow(page, row++, "SOUND", () => PlayerPrefsManager.EnableAudio, on => SetSound(on));
        AddStepRow(page, row++, "MASTER VOLUME", () => Percent(Current.MasterVolume), d => Change(s => s with { MasterVolume = Step(VolumeSteps, s.MasterVolume, d) }));
        AddStepRow(page, row++, "MUSIC VOLUME", () => Percent(Current.MusicVolume), d => Change(s => s with { MusicVolume = Step(VolumeSteps, s.MusicVolume, d) }));
        AddStepRow(page, row++, "EFFECTS VOLUME", () => Percent(Current.EffectsVolume), d => Change(s => s with { EffectsVolume = Step(VolumeSteps, s.EffectsVolume, d) }));
        AddToggleRow(page, row, "MUTE WHEN UNFOCUSED", () => Current.MuteWhenUnfocused, on => Change(s => s with { MuteWhenUnfocused = on }));
    }

    private void BuildDisplayPage(Transform page)
    {
        int row = 0;
        AddStepRow(page, row++, "INTERFACE SIZE", () => Percent(Current.UiScale), d => Change(s => s with { UiScale = Step(UiScaleSteps, s.UiScale, d) }));
        AddStepRow(page, row++, "TEXT SIZE", () => Percent(Current.TextSize), d => Change(s => s with { TextSize = Step(TextSizeSteps, s.TextSize, d) }));
        AddStepRow(page, row++, "GRAPHICS", () => Current.GraphicsQuality.ToUpperInvariant(), d => Change(s => s with { GraphicsQuality = Cycle(PlayerSettingsCheck.Qualities, s.GraphicsQuality, d) }));
        // Wraps round like Cycle, but over numbers. Both 4s stand for the number of entries in
        // FrameRateCaps and have to change with it; an unknown cap starts from the first entry.
        AddStepRow(page, row++, "FRAME RATE", () => FrameRateName(Current.FrameRateCap), d => Change(s => s with { FrameRateCap = PlayerSettingsCheck.FrameRateCaps[(Math.Max(0, Array.IndexOf(PlayerSettingsCheck.FrameRateCaps, s.FrameRateCap)) + d + 4) % 4] }));
        AddToggleRow(page, row++, "VSYNC", () => Current.VSync, on => Change(s => s with { VSync = on }));
        AddStepRow(page, row++, "WHEN UNFOCUSED", () => Current.UnfocusedFrameRate.ToString(CultureInfo.InvariantCulture) + " FPS", d => Change(s => s with { UnfocusedFrameRate = Step(UnfocusedSteps, s.UnfocusedFrameRate, d) }));
        // Reads the live window mode instead of the settings, because StepWindowMode does not
        // store the windowed state there.
        AddStepRow(page, row, "WINDOW", () => WindowModeName(Engine.RenderSettings.WindowMode), StepWindowMode);
    }

    private void BuildControlsPage(Transform page)
    {
        int row = 0;
        // The numbers 0 to 4 are positions in the list from PlayerSettingsCheck.Bindings; Rebind
        // uses them as indexes, so rows and list must keep the same order.
        AddKeyRow(page, row++, "DRIVE FORWARD", () => Current.KeyDriveUp, k => Rebind(0, k));
        AddKeyRow(page, row++, "DRIVE BACK", () => Current.KeyDriveDown, k => Rebind(1, k));
        AddKeyRow(page, row++, "STEER LEFT", () => Current.KeyDriveLeft, k => Rebind(2, k));
        AddKeyRow(page, row++, "STEER RIGHT", () => Current.KeyDriveRight, k => Rebind(3, k));
        AddKeyRow(page, row++, "SCREENSHOT", () => Current.KeyScreenshot, k => Rebind(4, k));
        AddToggleRow(page, row++, "VIBRATION", () => PlayerPrefsManager.EnableVibration, on => SetVibration(on));
        AddToggleRow(page, row, "GAMEPAD RUMBLE", () => Current.GamepadRumble, on => Change(s => s with { GamepadRumble = on }));
    }

    private void BuildGamePage(Transform page)
    {
        int row = 0;
        AddStepRow(page, row++, "NUMBERS", () => Current.NumberFormat == PlayerSettingsCheck.ScientificNumbers ? "1.5e6" : "1.5 M", d => Change(s => s with { NumberFormat = Cycle(PlayerSettingsCheck.NumberFormats, s.NumberFormat, d) }));

        // The legend reads under the row's name, clear of its buttons.
        legendText = UiWidgets.AddText(page, "Legend", NumberLegend, 18f, Color.FromHex("#6B5A48"), TextAlignment.Left);
        legendText.OutlineColor = Color.Clear;
        legendText.AutoShrink = true;
        // The legend is centred at -146 + 26 = -120 and ends at -109, just above the next label,
        // which starts at -106.
        legendText.Rect().Centered(new Vector2(-215f, RowY(0) + 26f), new Vector2(400f, 22f));
        AddToggleRow(page, row++, "REDUCE MOTION", () => Current.ReduceMotion, on => Change(s => s with { ReduceMotion = on }));
        AddToggleRow(page, row++, "OFFLINE PROGRESS POPUP", () => Current.OfflineProgressPopup, on => Change(s => s with { OfflineProgressPopup = on }));
        AddToggleRow(page, row++, "HIDE AD OFFERS", () => Current.HideAdOffers, on => Change(s => s with { HideAdOffers = on }));
        AddToggleRow(page, row++, "WRITE PLAY EVENTS", () => AnalyticsConsent.IsGranted, AnalyticsConsent.Set);
        // Five rows lie above, so this line of buttons is row 5 and the daily reward button is row
        // 6.
        float y = RowY(row);
        // The save and the store side by side: export, import, remove ads, restore.
        var export = RowButton(page, "ExportButton", IconNames.ButtonBlue, "EXPORT SAVE", -324f, y, 204f);
        export.AddListener(OnExportBtn);
        var import = RowButton(page, "ImportButton", IconNames.ButtonBlue, "IMPORT SAVE", -108f, y, 204f);
        import.AddListener(OnImportBtn);
        noAdsButton = RowButton(page, "NoAdsButton", IconNames.ButtonGreen, RemoveAdsLabel, 108f, y, 204f);
        noAdsButton.AddListener(OnNoAdBtn);
        restoreButton = RowButton(page, "RestoreButton", IconNames.ButtonBlue, "RESTORE", 324f, y, 204f);
        restoreButton.AddListener(OnRestorePurchaseBtn);
        dayRewardBtn = RowButton(page, "DayRewardButton", IconNames.ButtonGreen, "DAILY REWARD", 0f, RowY(row + 1), 300f);
        dayRewardBtn.AddListener(OnDayRewardBtn);
    }

    // Rows one step apart, each a touch-sized button high with a little air between them, under the tabs.
    private static float RowY(int row) => TabY + (TabHeight / 2f) + 4f + (RowButtonHeight / 2f) + (RowStep * row);

    private static Button RowButton(Transform page, string name, string face, string label, float x, float y, float width)
    {
        var button = PopupKit.AddButton(page, name, face, label, new Vector2(x, y), null, width);
        // AddButton is given only a width, so the row height is set here.
        button.Rect().SizeDelta = new Vector2(width, RowButtonHeight);
        return button;
    }

    private void AddLabel(Transform page, int row, string label)
    {
        var text = UiWidgets.AddText(page, "Label", label, 26f, Color.FromHex("#4A3B2C"), TextAlignment.Left);
        text.OutlineColor = Color.Clear;
        text.AutoShrink = true;
        text.Rect().Centered(new Vector2(-215f, RowY(row)), new Vector2(400f, 56f));
    }

    /// <summary>
    /// The step function gets -1 from the left arrow and 1 from the right one. The read function
    /// supplies the first text and then every refresh.
    /// </summary>
    private void AddStepRow(Transform page, int row, string label, Func<string> read, Action<int> step)
    {
        AddLabel(page, row, label);
        float y = RowY(row);
        var less = RowButton(page, "Less", IconNames.ButtonBlue, "<", 60f, y, 72f);
        var more = RowButton(page, "More", IconNames.ButtonBlue, ">", 370f, y, 72f);
        less.AddListener(() => StepAndRefresh(step, -1));
        more.AddListener(() => StepAndRefresh(step, 1));
        var value = UiWidgets.AddText(page, "Value", read(), 26f, HudTemplates.Navy);
        value.OutlineColor = Color.Clear;
        value.AutoShrink = true;
        value.Rect().Centered(new Vector2(215f, y), new Vector2(220f, 56f));
        _values.Add((value, read));
    }

    private void AddToggleRow(Transform page, int row, string label, Func<bool> read, Action<bool> set)
    {
        AddLabel(page, row, label);
        var button = RowButton(page, "Switch", IconNames.ButtonGreen, OnOff(read()), 215f, RowY(row), 220f);
        var text = button.GetComponentInChildren<Text>()!;
        // The state is read at the moment of the press, so the switch turns the right way even if
        // the value was changed elsewhere since the last refresh.
        button.AddListener(() =>
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            set(!read());
            Refresh();
        });
        // Reading the label sets the button's colour as well, so a single Refresh keeps the two in
        // step.
        _values.Add((text, () =>
        {
            bool on = read();
            if (button.GetComponent<Image>() is { } face)
            {
                face.Sprite = on ? IconNames.ButtonGreen : IconNames.ButtonGrey;
            }

            return OnOff(on);
        }));
    }

    private void AddKeyRow(Transform page, int row, string label, Func<string> read, Action<KeyCode> bind)
    {
        AddLabel(page, row, label);
        var button = RowButton(page, "Key", IconNames.ButtonBlue, read(), 215f, RowY(row), 220f);
        var text = button.GetComponentInChildren<Text>()!;
        button.AddListener(() =>
        {
            PopupKit.PlayClick(AudioType.ClickBtn);
            // Ends the wait of another key row first, which gives that button its key name back.
            // The new wait is set only afterwards, because CancelRebind would clear it.
            CancelRebind();
            _rebind = bind;
            _rebindText = text;
            text.Value = PressAKey;
        });
        _values.Add((text, read));
    }

    private void StepAndRefresh(Action<int> step, int direction)
    {
        PopupKit.PlayClick(AudioType.ClickBtn);
        step(direction);
        Refresh();
    }

    // A key another binding has already is swapped with it, so no two bindings ever share a key.
    private void Rebind(int index, KeyCode key)
    {
        // With W on forward and S on back, pressing S for forward finds S at index 1, writes W
        // there and S at index 0. Pressing the key a row already has finds its own index and swaps
        // nothing.
        Change(s =>
        {
            var names = PlayerSettingsCheck.Bindings(s).Select(b => b.Value).ToArray();
            string name = key.ToString();
            // Letter case is ignored, so a key stored as "w" still counts as W.
            int other = Array.FindIndex(names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (other >= 0 && other != index)
            {
                names[other] = names[index];
            }

            names[index] = name;
            // Puts the names back by position, so this order must match the one Bindings returns.
            return s with { KeyDriveUp = names[0], KeyDriveDown = names[1], KeyDriveLeft = names[2], KeyDriveRight = names[3], KeyScreenshot = names[4] };
        });
        Log.Info($"[SettingsPanel] Key for {PlayerSettingsCheck.Bindings(Current)[index].Key}: {key}");
        Refresh();
    }

    /// <summary>
    /// Clears the waiting text before the refresh, since Refresh leaves that text alone; this order
    /// puts the key's name back. With nothing waiting it is just a refresh.
    /// </summary>
    private void CancelRebind()
    {
        _rebind = null;
        _rebindText = null;
        Refresh();
    }

    private void StepWindowMode(int direction)
    {
        var modes = new[] { WindowMode.Windowed, WindowMode.Borderless, WindowMode.Fullscreen };
        var look = Engine.RenderSettings;
        var next = modes[(Array.IndexOf(modes, look.WindowMode) + direction + modes.Length) % modes.Length];
        look.WindowMode = next;
        // Only the two full-screen forms are stored. Going back to windowed leaves FullscreenMode
        // at the form used last.
        if (next != WindowMode.Windowed)
        {
            Change(s => s with { FullscreenMode = next == WindowMode.Fullscreen ? "exclusive" : "borderless" });
        }
    }

    private void Refresh()
    {
        foreach (var (text, read) in _values)
        {
            // The waiting key row keeps its PRESS A KEY text while all other rows are read again.
            if (!ReferenceEquals(text, _rebindText))
            {
                text.Value = read();
            }
        }
    }

    private void ListenToStore(bool on)
    {
        // Already in the wanted state, so repeated calls neither subscribe twice nor unsubscribe
        // twice. If no store was found, _store stays null and the next OnShow tries again.
        if (on == (_store != null))
        {
            return;
        }

        _onPurchase ??= OnPurchase;
        if (on && StoreStandIn.TryGetInstance(out var store))
        {
            _store = store;
            store.PurchaseCompleted += _onPurchase;
        }
        else if (!on)
        {
            // The store may have been destroyed before this panel; then only the reference is
            // dropped.
            if (Component.IsAlive(_store))
            {
                _store!.PurchaseCompleted -= _onPurchase;
            }

            _store = null;
        }
    }

    // Only the ad removal is this panel's business; a cancelled purchase says nothing.
    private void OnPurchase(bool purchased, string productId, PurchaseFailureReason reason)
    {
        Log.Debug("[SettingsPanel] OnIAPEvent: " + purchased.ToString() + " " + productId);
        if (productId != ShopManager.RemoveAdsProduct)
        {
            return;
        }

        if (purchased)
        {
            // The button follows the ad state in the save, not the purchased argument.
            ShowAdsRemoved();
            UIManager.Instance.ShowHintText(purchaseSuccHint);
        }
        else if (reason != PurchaseFailureReason.UserCancelled)
        {
            UIManager.Instance.ShowHintText(purchaseFailHint);
        }
    }

    /// <summary>
    /// Changes only the look and label of the button; it can still be pressed, and RequestAdRemoval
    /// then has the hint for ads already removed.
    /// </summary>
    private void ShowAdsRemoved()
    {
        if (noAdsButton == null)
        {
            return;
        }

        bool removed = PlayerPrefsManager.IsRemovedAd;
        if (noAdsButton.GetComponent<Image>() is { } face)
        {
            face.Sprite = removed ? IconNames.ButtonGrey : IconNames.ButtonGreen;
        }

        if (noAdsButton.GetComponentInChildren<Text>() is { } label)
        {
            label.Value = removed ? AdsRemovedLabel : RemoveAdsLabel;
        }
    }

    private void ShowDeveloperEntry() => developerButton?.GameObject.SetActive(PlayerPrefsManager.HackFlag);

    private void SetSound(bool on)
    {
        // The flag is stored first because ApplyVolumes is not told the new state. Without a
        // SettingsManager the listener is simply set to full or silent.
        PlayerPrefsManager.EnableAudio = on;
        if (SettingsManager.TryGetInstance(out var settings))
        {
            settings.ApplyVolumes();
        }
        else
        {
            AudioListener.Volume = on ? 1f : 0f;
        }

        var haptics = AudioManager.Instance.Haptics;
        if (on)
        {
            haptics.PlaySuccess();
        }
        else
        {
            haptics.PlayWarning();
        }
    }

    /// <summary>
    /// The order matters both ways: haptics are enabled before the success pulse and disabled only
    /// after the warning pulse, so each is requested while they are on.
    /// </summary>
    private static void SetVibration(bool on)
    {
        PlayerPrefsManager.EnableVibration = on;
        var haptics = AudioManager.Instance.Haptics;
        if (on)
        {
            haptics.Enabled = true;
            haptics.PlaySuccess();
        }
        else
        {
            haptics.PlayWarning();
            haptics.Enabled = false;
        }
    }
}
