namespace Timberhaul.Runtime.Animation;

/// <summary>Advances every enabled <see cref="ClipPlayer"/> once per frame, after the game's Update.</summary>
public sealed class ClipSystem : IFrameSystem
{
    private readonly List<ClipPlayer> _players = new(64);

    private ClipSystem()
    {
    }

    public FramePhase Phase => FramePhase.AfterUpdate;

    /// <summary>The clip system of an engine, added on first use.</summary>
    public static ClipSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.GetSystem<ClipSystem>();
        if (system == null)
        {
            system = new ClipSystem();
            engine.AddSystem(system);
        }

        return system;
    }

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var registry = engine.Registry<ClipPlayer>();

        // A snapshot: finish handlers may switch players off (or on) while the list is walked.
        _players.Clear();
        for (int i = 0; i < registry.Count; i++)
        {
            _players.Add(registry[i]);
        }

        float scaled = engine.Clock.DeltaTime;
        float unscaled = engine.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _players.Count; i++)
        {
            var player = _players[i];
            if (player.IsActiveAndEnabled && player.IsPlaying)
            {
                player.Advance(player.UseUnscaledTime ? unscaled : scaled);
            }
        }

        _players.Clear();
    }
}
