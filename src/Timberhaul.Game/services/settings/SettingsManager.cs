using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Services.Settings;

/// <summary>
/// Holds the player's settings for the game scene and puts them to work: volumes, interface and text size,
/// number format, reduced motion, graphics quality, frame rates and vsync, driving keys, ad offers and
/// rumble. A change applies at once and is remembered when the settings panel closes, at a pause and when
/// the scene ends. The frame-rate cap and the window mode are the host's at start (it opens the window with
/// them); a change from the panel hands them on through the engine's render settings.
/// </summary>
public sealed class SettingsManager : MonoSingleton<SettingsManager>
{
    private IPlayerSettingsStore? _store;
    private bool _dirty;
    private bool _unfocused;

    /// <summary>The settings in force.</summary>
    public PlayerSettings Current { get; private set; } = new();

    /// <summary>The render scale of each graphics quality.</summary>
    public static float RenderScaleOf(string quality) => quality switch
    {
        "low" => 0.6f,
        "medium" => 0.8f,
        _ => 1f,
    };

    /// <summary>Applies a changed set of settings (range-checked first); it is written at the next save point.</summary>
    public void Change(PlayerSettings next)
    {
        ArgumentNullException.ThrowIfNull(next);
        next = PlayerSettingsCheck.Checked(next);
        if (next == Current)
        {
            return;
        }

        Current = next;
        _dirty = true;
        Apply(atStart: false);
    }

    /// <summary>Writes the settings when they changed since the last write.</summary>
    public void SaveIfChanged()
    {
        if (!_dirty || _store == null)
        {
            return;
        }

        _dirty = false;
        _store.Save(Current);
    }

    /// <summary>Sets the listener volume from the sound switch in the save, the master volume and the window's focus.</summary>
    public void ApplyVolumes()
    {
        bool muted = !PlayerPrefsManager.EnableAudio || (_unfocused && Current.MuteWhenUnfocused);
        AudioListener.Volume = muted ? 0f : Current.MasterVolume / 100f;
        var mix = AudioMix.For(Engine);
        mix.Music = Current.MusicVolume / 100f;
        mix.Effects = Current.EffectsVolume / 100f;
    }

    protected override void Awake()
    {
        _store = Engine.Services.TryGet<IPlayerSettingsStore>();
        if (_store == null)
        {
            _store = new MemoryPlayerSettingsStore();
            Engine.Services.Register(_store);
        }

        Current = PlayerSettingsCheck.Checked(_store.Current);
        Apply(atStart: true);
    }

    // The sound table sets the listener from the save's switch as it wakes; the volumes take over after.
    protected override void Start() => ApplyVolumes();

    protected override void OnApplicationPause(bool paused)
    {
        _unfocused = paused;
        ApplyVolumes();
        if (paused)
        {
            SaveIfChanged();
        }
    }

    protected override void OnDestroy() => SaveIfChanged();

    private void Apply(bool atStart)
    {
        var s = Current;
        var look = Engine.RenderSettings;
        look.UiScale = s.UiScale / 100f;
        look.TextScale = s.TextSize / 100f;
        look.ReduceMotion = s.ReduceMotion;
        look.RenderScale = RenderScaleOf(s.GraphicsQuality);
        if (Graphics.GraphicsHelper.TryGetInstance(out var graphics))
        {
            graphics.ApplySetting(s.GraphicsQuality);
        }

        look.VSync = s.VSync;
        look.UnfocusedFrameRate = s.UnfocusedFrameRate;
        if (!atStart)
        {
            look.FrameRateCap = s.FrameRateCap;
        }

        var input = Engine.Input;
        input.DriveUpKey = PlayerSettingsCheck.ParseKey(s.KeyDriveUp) ?? KeyCode.W;
        input.DriveDownKey = PlayerSettingsCheck.ParseKey(s.KeyDriveDown) ?? KeyCode.S;
        input.DriveLeftKey = PlayerSettingsCheck.ParseKey(s.KeyDriveLeft) ?? KeyCode.A;
        input.DriveRightKey = PlayerSettingsCheck.ParseKey(s.KeyDriveRight) ?? KeyCode.D;
        input.ScreenshotKey = PlayerSettingsCheck.ParseKey(s.KeyScreenshot) ?? KeyCode.F12;

        int format = BigFloat.DisplayFormatVersion;
        BigFloat.ScientificDisplay = s.NumberFormat == PlayerSettingsCheck.ScientificNumbers;
        if (format != BigFloat.DisplayFormatVersion && UI.UIManager.TryGetInstance(out var ui))
        {
            // Every counter shows the new format at once, not at its next change.
            ui.RefreshNumbers();
        }
        HapticsStandIn.Rumble = s.GamepadRumble;
        AdOffers.Hidden = s.HideAdOffers;
        if (ADManager.TryGetInstance(out var ads))
        {
            ads.RefreshBanner();
        }

        if (!atStart)
        {
            ApplyVolumes();
        }
    }
}
