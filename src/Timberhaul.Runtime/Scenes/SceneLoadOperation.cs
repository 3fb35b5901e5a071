using Timberhaul.Runtime.Timing;

namespace Timberhaul.Runtime.Scenes;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene is built; with activation held
/// back it waits there, and once allowed the old scene is unloaded, the new one wakes, progress reaches
/// 1 and <see cref="IsDone"/> turns true.
/// </summary>
public sealed class SceneLoadOperation : IYieldCondition
{
    internal SceneLoadOperation(string sceneName, Scene scene, IEnumerator<float> steps)
    {
        SceneName = sceneName;
        Scene = scene;
        Steps = steps;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false the load stops at 0.9 progress until it is set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    bool IYieldCondition.KeepWaiting => !IsDone;

    internal Scene Scene { get; }

    internal IEnumerator<float> Steps { get; }

    internal bool BuildFinished { get; set; }

    internal bool Synchronous { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
