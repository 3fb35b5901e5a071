namespace Timberhaul.Game.Services.Settings;

/// <summary>Settings kept for the run only (tests, and hosts that keep no file).</summary>
public sealed class MemoryPlayerSettingsStore : IPlayerSettingsStore
{
    public MemoryPlayerSettingsStore(PlayerSettings? settings = null) => Current = settings ?? new PlayerSettings();

    public PlayerSettings Current { get; private set; }

    /// <summary>How many times the settings were saved.</summary>
    public int Saves { get; private set; }

    public bool Save(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Current = settings;
        Saves++;
        return true;
    }
}
