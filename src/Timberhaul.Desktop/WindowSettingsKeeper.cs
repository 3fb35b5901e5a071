using Timberhaul.Runtime;
using Timberhaul.Runtime.Raylib;

namespace Timberhaul.Desktop;

/// <summary>
/// Remembers the window in the settings file: its size when the player resizes it or leaves full screen,
/// and whether it is in full screen. A drag resizes the window every frame, so the file is written once
/// the window has kept its layout for <see cref="QuietSeconds"/>, and at the end of the run.
/// </summary>
public sealed class WindowSettingsKeeper : IFrameSystem
{
    /// <summary>Seconds a new layout must hold before it is written.</summary>
    public const double QuietSeconds = 0.5;

    private readonly SettingsFile _file;
    private double _changedAt;
    private bool _pending;

    public WindowSettingsKeeper(SettingsFile file, DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(settings);
        _file = file;
        Settings = settings;
    }

    /// <summary>The settings with the latest layout (written or about to be).</summary>
    public DesktopSettings Settings { get; private set; }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>Takes a new layout seen at <paramref name="now"/> (unscaled seconds).</summary>
    public void LayoutChanged(WindowLayout layout, double now)
    {
        var next = Settings with { Fullscreen = layout.Fullscreen };
        if (DesktopSettings.IsWindowWidth(layout.Width) && DesktopSettings.IsWindowHeight(layout.Height))
        {
            next = next with { WindowWidth = layout.Width, WindowHeight = layout.Height };
        }

        if (next == Settings)
        {
            return;
        }

        Settings = next;
        _changedAt = now;
        _pending = true;
    }

    /// <summary>Writes a pending layout once it has held long enough; false while nothing was written.</summary>
    public bool WriteIfSettled(double now)
    {
        if (!_pending || now - _changedAt < QuietSeconds)
        {
            return false;
        }

        return Write();
    }

    public void Step(Engine engine) => WriteIfSettled(engine.Clock.UnscaledTimeExact);

    /// <summary>Writes a pending layout now (the run is ending).</summary>
    public void Finish()
    {
        if (_pending)
        {
            Write();
        }
    }

    private bool Write()
    {
        // A failed write has been logged; trying again every frame would only repeat it.
        _pending = false;
        // The player may have changed reduced motion in the game since: the file's value is the newer one.
        Settings = Settings with { ReduceMotion = _file.Player.ReduceMotion };
        return _file.Save(Settings);
    }
}
