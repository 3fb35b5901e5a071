namespace Timberhaul.Game.Services.Settings;

/// <summary>Where the player's settings are remembered; the desktop keeps them in settings.json.</summary>
public interface IPlayerSettingsStore
{
    /// <summary>The settings as last read or saved (already range-checked).</summary>
    PlayerSettings Current { get; }

    /// <summary>Remembers the settings; false (logged by the store) when they could not be written.</summary>
    bool Save(PlayerSettings settings);
}
