using System.Globalization;
using System.Numerics;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Haptics on a desktop: every pulse is logged and felt as a small nudge of the game camera (sharper
/// pulses shake faster), a plain vibration as a slightly longer one,
/// and the success and warning patterns as a quick bright and a slower heavier nudge.
/// </summary>
public sealed class HapticsStandIn : IHaptics
{
    // Kept tiny: a nudge the eye notices, never one that blurs the view during a burst of hits.
    private static readonly Vector3 PulsePositionInfluence = new(0.04f, 0.04f, 0f);
    private static readonly Vector3 PulseRotationInfluence = new(0.3f, 0.3f, 0.3f);

    // The game pulses with the same few settings on every hit, so their log lines are made once each.
    private readonly Dictionary<(float Intensity, float Sharpness), string> _pulseLines = new();

    public bool Enabled { get; set; } = true;

    /// <summary>Pulses also rumble the gamepad (the player's rumble setting).</summary>
    public static bool Rumble { get; set; } = true;

    private static void RumbleFor(float strength, float seconds)
    {
        if (Rumble && Timberhaul.Runtime.Engine.Current is { } engine)
        {
            engine.Input.PendingRumble = (strength, seconds);
        }
    }

    public void PlayTransient(float intensity, float sharpness)
    {
        if (!Enabled)
        {
            return;
        }

        intensity = Math.Clamp(intensity, 0f, 1f);
        sharpness = Math.Clamp(sharpness, 0f, 1f);
        Log.Info(PulseLine(intensity, sharpness));
        RumbleFor(0.25f + (0.5f * intensity), 0.08f);
        CameraShaker.Instance?.ShakeOnce(intensity, 8f + (12f * sharpness), 0.02f, 0.12f, PulsePositionInfluence, PulseRotationInfluence);
    }

    private string PulseLine(float intensity, float sharpness)
    {
        if (!_pulseLines.TryGetValue((intensity, sharpness), out var line))
        {
            line = string.Create(CultureInfo.InvariantCulture, $"[HapticsStandIn] pulse intensity {intensity:0.00} sharpness {sharpness:0.00}");
            if (_pulseLines.Count < 64)
            {
                _pulseLines[(intensity, sharpness)] = line;
            }
        }

        return line;
    }

    public void Vibrate()
    {
        if (!Enabled)
        {
            return;
        }

        Log.Info("[HapticsStandIn] vibrate");
        RumbleFor(0.8f, 0.3f);
        CameraShaker.Instance?.ShakeOnce(1f, 10f, 0.03f, 0.3f, PulsePositionInfluence, PulseRotationInfluence);
    }

    public void PlaySuccess()
    {
        if (!Enabled)
        {
            return;
        }

        Log.Info("[HapticsStandIn] success");
        RumbleFor(0.5f, 0.1f);
        CameraShaker.Instance?.ShakeOnce(0.6f, 14f, 0.02f, 0.18f, PulsePositionInfluence, PulseRotationInfluence);
    }

    public void PlayWarning()
    {
        if (!Enabled)
        {
            return;
        }

        Log.Info("[HapticsStandIn] warning");
        RumbleFor(0.9f, 0.25f);
        CameraShaker.Instance?.ShakeOnce(0.8f, 6f, 0.02f, 0.25f, PulsePositionInfluence, PulseRotationInfluence);
    }
}
