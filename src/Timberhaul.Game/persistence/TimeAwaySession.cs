using Timberhaul.Runtime;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Whether a gap since the last alive stamp is still to be measured in this run: at the run's start and
/// after every pause, not after a level change or journey. Those rebuild the game scene, and with it the
/// time bank, inside one run: the gap then is the few seconds of the reload, not time away, and the
/// factory must not count it again. The record lives on the engine, which outlasts the scenes.
/// </summary>
public sealed class TimeAwaySession
{
    private bool _pending = true;

    /// <summary>The run's record, made on first use.</summary>
    public static TimeAwaySession For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var session = engine.Services.TryGet<TimeAwaySession>();
        if (session == null)
        {
            session = new TimeAwaySession();
            engine.Services.Register(session);
        }

        return session;
    }

    /// <summary>True when a gap waits to be measured (and from now on it is measured).</summary>
    public bool TryTakeGap()
    {
        bool pending = _pending;
        _pending = false;
        return pending;
    }

    /// <summary>The game went to the background: the gap until it comes back is time away.</summary>
    public void OnPaused() => _pending = true;
}
