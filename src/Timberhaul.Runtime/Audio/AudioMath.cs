namespace Timberhaul.Runtime.Audio;

/// <summary>Range rules every backend applies to volumes and pitches.</summary>
public static class AudioMath
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>Clamps to [0, 1]; NaN becomes 0.</summary>
    public static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>Clamps to [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]; NaN becomes 1.</summary>
    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
