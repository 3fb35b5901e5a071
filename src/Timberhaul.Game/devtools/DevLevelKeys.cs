using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.DevTools;

/// <summary>Developer keys in the game scene: N moves on to the next level.</summary>
public sealed class DevLevelKeys : Component
{
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N) && !Engine.Scenes.IsLoading && LevelManager.HasInstance)
        {
            LevelManager.Instance.LoadNextLevel();
        }
    }
}
