namespace Timberhaul.Runtime;

/// <summary>An engine-wide system stepped once per frame at its phase (physics contacts, animation ...).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }

    void Step(Engine engine);
}
