namespace Timberhaul.Game.Services;

/// <summary>The device's haptics: switched on or off by the player's setting, short pulses, a plain vibration and
/// the success and warning patterns.</summary>
public interface IHaptics
{
    /// <summary>When false every call does nothing.</summary>
    bool Enabled { get; set; }

    /// <summary>One short tap; <paramref name="intensity"/> and <paramref name="sharpness"/> run from 0 to 1.</summary>
    void PlayTransient(float intensity, float sharpness);

    /// <summary>One plain device vibration.</summary>
    void Vibrate();

    /// <summary>The "success" pattern (a setting switched on).</summary>
    void PlaySuccess();

    /// <summary>The "warning" pattern (a setting switched off).</summary>
    void PlayWarning();
}
