/*
 * Plays the pause menu and the settings panel in a real HUD, using simulated keys, pad buttons,
 * stick and pointer. The constructor registers an in-memory settings store before the world
 * starts, swaps in the test input afterwards, and waits until the HUD reports the game as started.
 * The helpers Press, PressPad, Push and Click put something into _input, step the game a frame,
 * take it out and step again. Tests then read the menu, the engine clock, the store or the truck's
 * position. Dispose puts back the static switches that the settings change.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Services.Settings;
using Timberhaul.Game.Services.Store;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Settings;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Settings;

/// <summary>The pause menu and the settings panel driven by the player's keys and clicks in the game scene.</summary>
public sealed class PauseAndSettingsTests : IDisposable
{
    private readonly HudWorld _world = new(skipStart: true);
    /// <summary>
    /// Counts its saves, which lets a test tell a change that is applied from one that is written.
    /// </summary>
    private readonly MemoryPlayerSettingsStore _store = new();
    private readonly KeysAndPointer _input = new();

    public PauseAndSettingsTests()
    {
        // Registered before Start, so the game reads its settings from this store from the
        // beginning.
        _world.Game.Engine.Services.Register<IPlayerSettingsStore>(_store);
        _world.Start();
        _world.Game.Engine.InputSource = _input;
        // Input sent before the game has started could be ignored, so no test begins until then.
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
    }

    /// <summary>
    /// Looked up with inactive objects included, since the menu must also be found while it is
    /// closed.
    /// </summary>
    private PauseMenu Menu => _world.Hud.GetComponentInChildren<PauseMenu>(includeInactive: true)!;

    private Runtime.Engine Engine => _world.Game.Engine;

    public void Dispose()
    {
        // Both switches are static and would leak into tests that run later in the same process.
        AdOffers.Hidden = false;
        BigFloat.ScientificDisplay = false;
        _world.Dispose();
    }

    [Fact]
    public void Escape_pauses_the_game_clock_and_escape_or_resume_runs_it_again()
    {
        Press(KeyCode.Escape);
        Assert.True(Menu.IsOpen);
        // A time scale of 0 stops the game clock, while the menu itself must go on taking input.
        Assert.Equal(0f, Engine.Clock.TimeScale);

        Press(KeyCode.Escape);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Engine.Clock.TimeScale);

        PressPad(GamepadButton.Start);
        Assert.True(Menu.IsOpen);
        Click(Menu.resumeButton!);
        Assert.False(Menu.IsOpen);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    // Losing the window's focus is the app pause: the sound goes quiet with the switch on, plays on with it off.
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.8f)]
    public void Losing_focus_mutes_the_game_only_with_mute_when_unfocused_on(bool mute, float unfocusedVolume)
    {
        var settings = Timberhaul.Game.Services.Settings.SettingsManager.Instance;
        // The volume is set in percent, so 80 becomes 0.8 for the listener.
        settings.Change(settings.Current with { MasterVolume = 80, MuteWhenUnfocused = mute });
        Assert.Equal(0.8f, Timberhaul.Runtime.Audio.AudioListener.Volume, 3);

        Engine.SendApplicationPause(true);
        Assert.Equal(unfocusedVolume, Timberhaul.Runtime.Audio.AudioListener.Volume, 3);
        Engine.SendApplicationPause(false);
        Assert.Equal(0.8f, Timberhaul.Runtime.Audio.AudioListener.Volume, 3);
    }

    // Rumble stands in for a phone's vibration: a haptic pulse reaches the gamepad only with the setting on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_haptic_pulse_rumbles_the_gamepad_only_with_rumble_on(bool rumble)
    {
        var settings = SettingsManager.Instance;
        settings.Change(settings.Current with { GamepadRumble = rumble });
        // Cleared first, so that a pulse left from the start of the game cannot pass for the one
        // sent below.
        Engine.Input.PendingRumble = default;

        new Timberhaul.Game.Services.HapticsStandIn().PlayTransient(0.5f, 0.5f);

        // The pulse shows as a rumble that waits with a length above zero; with the setting off
        // the length stays 0.
        Assert.Equal(rumble, Engine.Input.PendingRumble.Seconds > 0f);
    }

    [Fact]
    public void Escape_closes_an_open_panel_first_and_only_then_opens_the_menu()
    {
        Click(_world.Panel.settingsBtn!);
        Assert.True(_world.Hud.IsOpenedPanel(PanelType.Settings));

        Press(KeyCode.Escape);
        Assert.False(_world.Hud.IsOpenedPanel(PanelType.Settings));
        // One Escape may do one thing. If the panel's close did not use up the key, the menu would
        // open in the same frame.
        Assert.False(Menu.IsOpen, "the same Escape also opened the pause menu");

        Press(KeyCode.Escape);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void Settings_from_the_menu_apply_at_once_are_saved_on_close_and_hand_back_to_the_menu()
    {
        Press(KeyCode.Escape);
        Click(Menu.settingsButton!);
        var panel = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        Assert.True(panel.IsOpen);
        // The menu stays open but hides its window, which lets it return when the settings close.
        Assert.False(Menu.window!.ActiveSelf, "the menu stays in front of the settings");

        Click(ButtonOn(panel, "TabDISPLAY"));
        // Two steps up bring the interface scale to 1.5, which is stored as 150.
        Click(ButtonOn(panel, "More", page: "PageDISPLAY"));
        Click(ButtonOn(panel, "More", page: "PageDISPLAY"));
        Assert.Equal(1.5f, Engine.RenderSettings.UiScale);

        Click(ButtonOn(panel, "TabGAME"));
        // The switches share one name and are told apart by their order on the page: the third
        // hides the ad offers, the fourth is the consent. A new switch placed above them shifts
        // these numbers.
        var hideAds = ButtonsOn(panel, "Switch", "PageGAME")[2];
        Click(hideAds);
        Assert.True(AdOffers.Hidden);
        // The change already works in the game, but nothing has been saved while the panel is
        // open.
        Assert.Equal(0, _store.Saves);

        // The analytics consent asked at the first start: off, then on again, remembered in the save.
        var consent = ButtonsOn(panel, "Switch", "PageGAME")[3];
        // The test starts from whatever the consent is now, so it does not depend on the harness's
        // default.
        bool before = AnalyticsConsent.IsGranted;
        Click(consent);
        Assert.Equal(!before, AnalyticsConsent.IsGranted);
        Assert.True(AnalyticsConsent.IsAsked);
        Click(consent);
        Assert.Equal(before, AnalyticsConsent.IsGranted);
        Assert.Equal(before ? "ON" : "OFF", consent.GetComponentInChildren<Text>()!.Value);

        // Closing the panel writes all changes in one save and gives control back to the menu,
        // with the game still paused.
        Press(KeyCode.Escape);
        Assert.False(panel.IsOpen);
        Assert.Equal(1, _store.Saves);
        Assert.Equal((150, true), (_store.Current.UiScale, _store.Current.HideAdOffers));
        Assert.True(Menu.IsOpen);
        Assert.True(Menu.window.ActiveSelf, "the menu came back when the settings closed");
        Assert.Equal(0f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void Remove_ads_in_the_settings_is_bought_in_the_store_dialog_in_front_and_restore_brings_it_back()
    {
        // Opened from the HUD and not from the menu, so this purchase takes place without the
        // pause menu.
        Click(_world.Panel.settingsBtn!);
        var panel = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        Click(ButtonOn(panel, "TabGAME"));
        var store = _world.Game.Find<StoreStandIn>();

        Click(panel.noAdsButton!);
        var dialog = store.OpenDialog!;
        Assert.Contains(StoreStandIn.TestPurchaseNote, dialog.descText!.Value, StringComparison.Ordinal);
        Assert.Contains("$2.99", dialog.descText.Value, StringComparison.Ordinal);

        // The click lands on the dialog's button, so the dialog is in front of the settings panel.
        Click(dialog.confirmButton!);
        // The purchase is complete as soon as the click has been handled; the flag and the
        // button's label are checked without further waiting.
        Assert.Null(store.OpenDialog);
        Assert.True(PlayerPrefsManager.IsRemovedAd);
        Assert.True(panel.IsOpen);
        Assert.Equal(SettingsPanel.AdsRemovedLabel, panel.noAdsButton!.GetComponentInChildren<Text>()!.Value);

        // Bought already: no second dialog.
        Click(panel.noAdsButton);
        Assert.Null(store.OpenDialog);

        // A save that lost the flag (an older import): restore switches it on again, without a dialog.
        PlayerPrefsManager.IsRemovedAd = false;
        Click(panel.restoreButton!);
        Assert.Null(store.OpenDialog);
        Assert.True(PlayerPrefsManager.IsRemovedAd);
    }

    [Fact]
    public void Changing_the_number_format_reprints_the_counters_at_once()
    {
        // The second number counts steps of a thousand: 1.5 with 2 is 1.5 * 1000 * 1000, which the
        // scientific format prints as 1.5e6.
        PlayerPrefsManager.CoinValue = new BigFloat(1.5f, 2);
        // A change of zero makes the widget print the new balance without adding to it.
        _world.Hud.UpdateCoinWidget(new BigFloat(0f, 0));
        string shortForm = _world.Hud.coinWidget!.Shown;

        Click(_world.Panel.settingsBtn!);
        var panel = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        Click(ButtonOn(panel, "TabGAME"));
        Click(ButtonOn(panel, "More", page: "PageGAME"));
        Assert.True(BigFloat.ScientificDisplay);
        Assert.Equal("1.5e6", _world.Hud.coinWidget.Shown);

        // The second press switches the format back, so the text must equal the one noted at the
        // start.
        Click(ButtonOn(panel, "More", page: "PageGAME"));
        Assert.Equal(shortForm, _world.Hud.coinWidget.Shown);
    }

    [Fact]
    public void A_rebound_driving_key_drives_and_the_old_one_no_longer_does()
    {
        Press(KeyCode.Escape);
        Click(Menu.settingsButton!);
        var panel = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        Click(ButtonOn(panel, "TabCONTROLS"));
        // The first key button on the page belongs to driving up. After the click the panel waits
        // for a key and takes the next one pressed.
        Click(ButtonsOn(panel, "Key", "PageCONTROLS")[0]);
        Assert.True(panel.IsRebinding);
        Press(KeyCode.I);
        Assert.False(panel.IsRebinding);
        Assert.Equal(KeyCode.I, Engine.Input.DriveUpKey);
        // The first Escape closes the settings and the second the menu. The game clock must run
        // again, or the truck would stand still for the wrong reason.
        Press(KeyCode.Escape);
        Press(KeyCode.Escape);
        Assert.False(Menu.IsOpen);

        var truck = _world.Level.player!.Transform;
        var start = truck.Position;
        _input.Held.Add(KeyCode.W);
        _world.Step(0.5f);
        _input.Held.Remove(KeyCode.W);
        // Compared exactly: the old key may not move the truck by even a small amount.
        Assert.Equal(start, truck.Position);
        _input.Held.Add(KeyCode.I);
        _world.Step(0.5f);
        _input.Held.Remove(KeyCode.I);
        // Half a second of driving must cover more than half a unit, which is well beyond any
        // settling of the truck.
        Assert.True((truck.Position - start).Length() > 0.5f, "the new key did not drive");
    }

    [Fact]
    public void Keys_and_stick_do_not_drive_the_truck_behind_the_settings_panel_opened_from_the_hud()
    {
        Click(_world.Panel.settingsBtn!);
        Assert.True(_world.Hud.IsOpenedPanel(PanelType.Settings));
        // The clock is running here, so the truck has to be held by the open panel and not by a
        // pause.
        Assert.Equal(1f, Engine.Clock.TimeScale);

        var truck = _world.Level.player!.Transform;
        var start = truck.Position;
        _input.Held.Add(KeyCode.W);
        // Key and stick are pushed together, so a block that covers just one of them fails.
        _input.Stick = new System.Numerics.Vector2(1f, 0f);
        _world.Step(0.5f);
        _input.Held.Remove(KeyCode.W);
        _input.Stick = System.Numerics.Vector2.Zero;
        // One more frame after the release would reveal input that had been kept back and applied
        // late.
        _world.Step(GameHarness.FrameTime);
        Assert.Equal(start, truck.Position);

        Press(KeyCode.Escape);
        Assert.False(_world.Hud.IsOpenedPanel(PanelType.Settings));
        // The panel gets time to finish closing before the key is held again.
        _world.Step(0.5f);
        _input.Held.Add(KeyCode.W);
        _world.Step(0.5f);
        _input.Held.Remove(KeyCode.W);
        Assert.True((truck.Position - start).Length() > 0.5f, "the keys no longer drive once the panel closed");
    }

    [Fact]
    public void The_menu_works_with_a_gamepad_alone()
    {
        // The focus object is shared by the whole interface and names the button that the pad
        // would press.
        var focus = UiEventSystem.For(Engine).Focus;
        PressPad(GamepadButton.Start);
        Assert.True(Menu.IsOpen);

        // The first push shows the focus on the menu's first button, the stick moves it, A presses.
        PressPad(GamepadButton.DpadDown);
        Assert.Same(Menu.resumeButton, focus.Current);
        // Minus one on Y is down. Push lets the stick return to the middle, so each call moves the
        // focus by one button, and two calls go from the first to the third.
        Push(new System.Numerics.Vector2(0f, -1f));
        Push(new System.Numerics.Vector2(0f, -1f));
        Assert.Same(Menu.controlsButton, focus.Current);
        PressPad(GamepadButton.South);
        Assert.True(Menu.controlsPage!.ActiveSelf);
        Assert.Contains("W A S D", Menu.controlsText!.Value, StringComparison.Ordinal);

        // B backs out of the controls page, then Start resumes.
        PressPad(GamepadButton.East);
        Assert.True(Menu.window!.ActiveSelf);
        PressPad(GamepadButton.Start);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void Quit_saves_flushes_and_asks_the_host_to_end_the_run()
    {
        // The count is compared with its value before the click, because the start of the game may
        // have flushed already.
        long flushes = _world.Game.Store.FlushCount;
        Press(KeyCode.Escape);

        Click(Menu.quitButton!);

        // Quitting is a request that the host has to carry out, so the test can go on reading the
        // engine.
        Assert.True(Engine.QuitRequested);
        Assert.True(_world.Game.Store.FlushCount > flushes);
    }

    [Fact]
    public void The_eleventh_press_on_the_version_text_stores_the_flag_and_opens_the_developer_panel()
    {
        Click(_world.Panel.settingsBtn!);
        var panel = _world.Hud.GetPanelInstance(PanelType.Settings)!.GetComponent<SettingsPanel>()!;
        // Ten presses must leave no trace; the flag, the button and the panel appear with the
        // eleventh.
        for (int i = 0; i < 10; i++)
        {
            Click(panel.versionButton!);
        }

        Assert.False(Timberhaul.Game.Persistence.PlayerPrefsManager.HackFlag);
        Assert.False(panel.developerButton!.GameObject.ActiveSelf);
        Click(panel.versionButton!);
        Assert.True(Timberhaul.Game.Persistence.PlayerPrefsManager.HackFlag);
        Assert.True(panel.developerButton.GameObject.ActiveSelf);
        Assert.True(_world.Hud.debugPanel!.ActiveSelf);
    }

    /// <summary>
    /// The sizes pair small, wide and upright windows with large interface scales, where a window
    /// of fixed size would run over the edge.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.75f)]
    [InlineData(960, 540, 2f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(640, 360, 3f)]
    [InlineData(720, 1280, 3f)]
    public void At_any_interface_size_the_menu_and_the_settings_stay_inside_the_window(int width, int height, float uiScale)
    {
        // Size and scale are set before the menu opens, and the half second after it lets the
        // window's pop-in finish before it is measured.
        Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        Engine.RenderSettings.UiScale = uiScale;
        Press(KeyCode.Escape);
        _world.Step(0.5f);
        AssertInside(Menu.window!);

        // Called directly and not by a click, so the layout check does not depend on hitting a
        // button at these sizes.
        Menu.OnSettingsBtn();
        _world.Step(0.5f);
        AssertInside(_world.Hud.GetPanelInstance(PanelType.Settings)!);
    }

    private void AssertInside(GameObject root)
    {
        var canvas = _world.Hud.mainCanvas!;
        var size = canvas.CurrentSize;
        // Both roots hold a child called Window; that child is measured because it is the visible
        // frame.
        var window = root.GetComponentsInChildren<RectTransform>(includeInactive: false).First(r => r.Name == "Window");
        var box = window.GetCanvasRect(size);
        // Half a unit is allowed at the right and bottom edges for rounding, but none at the left
        // and top.
        Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= size.X + 0.5f && box.Bottom <= size.Y + 0.5f, $"{box} is not inside {size}");
        // A window scaled down to nearly nothing would also be inside, so a least width is asked
        // for.
        Assert.True(box.Width > 100f, "the window shrank to nothing");
    }

    /// <summary>
    /// Takes the first match and throws if there is none, so a renamed button stops the test at
    /// this point.
    /// </summary>
    private static Button ButtonOn(Component panel, string name, string? page = null) => ButtonsOn(panel, name, page)[0];

    /// <summary>
    /// Finds buttons by object name, in hierarchy order, among the active ones. The page name tells
    /// apart buttons that share a name, such as "More", by comparing it with the direct parent;
    /// null accepts any parent.
    /// </summary>
    private static List<Button> ButtonsOn(Component panel, string name, string? page)
    {
        var all = new List<Button>();
        panel.GameObject.GetComponentsInChildren(all, includeInactive: false);
        return all.Where(b => b.Name == name && (page == null || b.Transform.Parent?.GameObject.Name == page)).ToList();
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame, two presses of
    /// the same key in a row would look like one long hold.
    /// </summary>
    private void Press(KeyCode key)
    {
        _input.Held.Add(key);
        _world.Game.Step(GameHarness.FrameTime);
        _input.Held.Remove(key);
        _world.Game.Step(GameHarness.FrameTime);
    }

    /// <summary>
    /// The frame in the middle position ends the push, so the next one counts as a new move.
    /// </summary>
    private void Push(System.Numerics.Vector2 stick)
    {
        _input.Stick = stick;
        _world.Game.Step(GameHarness.FrameTime);
        _input.Stick = System.Numerics.Vector2.Zero;
        _world.Game.Step(GameHarness.FrameTime);
    }

    /// <summary>
    /// Does for pad buttons what Press does for keys, with the same frame for the release.
    /// </summary>
    private void PressPad(GamepadButton button)
    {
        _input.Pad.Add(button);
        _world.Game.Step(GameHarness.FrameTime);
        _input.Pad.Remove(button);
        _world.Game.Step(GameHarness.FrameTime);
    }

    // Clicks come after the window's pop-in, as a player's would.
    private void Click(Component button)
    {
        _world.Game.Step(0.4f);
        // The pointer goes to the button's place on the screen and the button is not called, so
        // something lying in front of it would take the click. The position is worked out after
        // the wait, when the window has reached its final place.
        _input.Pointer = _world.ScreenCenterOf(button.GetComponent<RectTransform>()!);
        _world.Game.Step(GameHarness.FrameTime);
        _input.Pointer = null;
        _world.Game.Step(GameHarness.FrameTime);
    }
}
