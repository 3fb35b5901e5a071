using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Persistence;

/// <summary>The saved state of one transport line: its state and its timer in hundredths of a second.</summary>
public sealed class TransportData
{
    /// <summary>The <see cref="TransportState"/> value; new entries are Locked.</summary>
    public int state;

    /// <summary>The transport's timer in hundredths of a second.</summary>
    public int timer;

    /// <summary>The state as its enumeration.</summary>
    public TransportState State
    {
        get => (TransportState)state;
        set => state = (int)value;
    }

    /// <summary>The timer in seconds; storing keeps whole hundredths, truncated toward zero.</summary>
    public float Timer
    {
        get => timer / 100f;
        set
        {
            float hundredths = MathF.Truncate(value * 100f);
            if (!float.IsFinite(hundredths) || hundredths > int.MaxValue || hundredths < int.MinValue)
            {
                Log.Error("[TransportData] Timer refused a value out of range: " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
                return;
            }

            timer = (int)hundredths;
        }
    }
}
