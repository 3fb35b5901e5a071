using Timberhaul.Game.Services.Settings;

namespace Timberhaul.Desktop;

/// <summary>The game's settings store on the desktop: the player's values in settings.json.</summary>
public sealed class PlayerSettingsFile : IPlayerSettingsStore
{
    private readonly SettingsFile _file;

    public PlayerSettingsFile(SettingsFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        _file = file;
    }

    public PlayerSettings Current => _file.Player;

    public bool Save(PlayerSettings settings) => _file.SavePlayer(settings);
}
