using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Services;

/// <summary>
/// The start-up scene's component. Stand-in: it loads the game scene behind the loading screen at
/// once; consent and the service clients come later.
/// </summary>
public sealed class SDKInit : Component
{
    /// <summary>The game scene to load.</summary>
    public string gameSceneName = "Main";

    protected override void Start()
    {
        Log.Debug("[SDKInit] Load " + gameSceneName);
        LoadingScreen.Instance.Show(Engine.Scenes.LoadSceneAsync(gameSceneName));
    }
}
