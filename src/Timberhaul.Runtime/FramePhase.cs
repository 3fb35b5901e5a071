namespace Timberhaul.Runtime;

/// <summary>Points in the frame where engine systems (physics, animation ...) hook in.</summary>
public enum FramePhase
{
    /// <summary>After input is read, before pending Awake/Start.</summary>
    EarlyUpdate = 0,

    /// <summary>After every Update and the timed routines.</summary>
    AfterUpdate = 1,

    /// <summary>After LateUpdate: trigger contacts are resolved here.</summary>
    AfterLateUpdate = 2,
}
