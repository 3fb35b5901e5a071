using System.Numerics;

namespace Timberhaul.Runtime.Effects;

/// <summary>
/// One running shake of a <see cref="CameraShaker"/>: its strength, noise speed, envelope and how
/// much of it reaches position and rotation. A value type kept in the shaker's fixed slots.
/// </summary>
public struct CameraShakeInstance
{
    /// <summary>Strength at full envelope; scales both influences.</summary>
    public float Magnitude;

    /// <summary>Base frequency of the noise in cycles per second: higher is more jittery.</summary>
    public float Roughness;

    /// <summary>Seconds from nothing to full strength.</summary>
    public float FadeInTime;

    /// <summary>Seconds from full strength back to nothing.</summary>
    public float FadeOutTime;

    /// <summary>Offset per unit of magnitude along the camera's own right, up and forward axes.</summary>
    public Vector3 PositionInfluence;

    /// <summary>Degrees per unit of magnitude about the camera's own x, y and z axes.</summary>
    public Vector3 RotationInfluence;

    /// <summary>Seconds since the shake started.</summary>
    public float Age;

    /// <summary>Noise time: advances by the roughness every second.</summary>
    public float NoiseTime;

    /// <summary>Per-shake seed, so two shakes started together do not move in step.</summary>
    public uint Seed;

    /// <summary>Envelope in [0, 1]: a linear fade-in, then straight into a linear fade-out.</summary>
    public readonly float Envelope
    {
        get
        {
            if (Age < FadeInTime)
            {
                return Age / FadeInTime;
            }

            float outAge = Age - MathF.Max(FadeInTime, 0f);
            if (FadeOutTime <= 0f || outAge >= FadeOutTime)
            {
                return 0f;
            }

            return 1f - (outAge / FadeOutTime);
        }
    }

    /// <summary>True once the fade-out is over.</summary>
    public readonly bool IsFinished => Age >= MathF.Max(FadeInTime, 0f) + MathF.Max(FadeOutTime, 0f);
}
