using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer keys in the game scene, only with the developer keys switched on: N moves on to the next
/// level, once that island is unlocked.
/// </summary>
public sealed class DevLevelKeys : Component
{
    protected override void Update()
    {
        if (!DebugManager.DevKeysOn || !Input.GetKeyDown(KeyCode.N) || Engine.Scenes.IsLoading || !LevelManager.HasInstance)
        {
            return;
        }

        int next = PlayerPrefsManager.CurrentLevel + 1;
        if (next > PlayerPrefsManager.MaxUnlockedLevel)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[DevLevelKeys] Island {0} is not unlocked yet: N does nothing", next + 1));
            return;
        }

        LevelManager.Instance.LoadNextLevel();
    }
}
