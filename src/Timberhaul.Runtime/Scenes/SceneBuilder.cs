namespace Timberhaul.Runtime.Scenes;

/// <summary>
/// Builds a scene's objects. It may yield progress values in [0, 1] between steps, so an asynchronous
/// load spreads the work over frames and a loading screen can show how far it is.
/// </summary>
public delegate IEnumerable<float> SceneBuilder(Scene scene);
