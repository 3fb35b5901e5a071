using Timberhaul.Runtime;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// What one run of the game has measured of the time away. The game scene is rebuilt on every level
/// change and journey, and with it the time bank; this record lives on the engine, so the gap since the
/// last alive stamp is measured once per run (and again on each resume), never again by a scene reload.
/// </summary>
public sealed class TimeAwaySession
{
    /// <summary>The time away at the run's start was measured.</summary>
    public bool StartMeasured { get; private set; }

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

    /// <summary>True the first time in a run (the start's time away is to be measured), false on every later scene.</summary>
    public bool TryBeginStart()
    {
        if (StartMeasured)
        {
            return false;
        }

        StartMeasured = true;
        return true;
    }
}
