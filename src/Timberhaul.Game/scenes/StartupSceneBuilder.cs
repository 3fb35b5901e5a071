using Timberhaul.Game.Services;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Scenes;

/// <summary>The start-up scene "Startup": a camera, the persistent loading screen and the start-up component that loads "Main".</summary>
public static class StartupSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().FieldOfView = 40f;
        new GameObject(nameof(LoadingScreen)).AddComponent<LoadingScreen>();
        var init = new GameObject(nameof(SDKInit)).AddComponent<SDKInit>();
        init.gameSceneName = GameBootstrap.MainScene;
        init.askConsent = Runtime.Engine.Current?.Services.TryGet<GameOptions>()?.AskConsent ?? false;
    }
}
