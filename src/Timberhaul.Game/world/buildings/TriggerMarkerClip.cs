using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// Clip player of a building's glowing ground marker. "baidi_idle" breathes slowly; "baidi_guide"
/// pulses wide and bright so the player sees where to drive.
/// </summary>
public sealed class TriggerMarkerClip : Component
{
    public const string IdleClip = "baidi_idle";
    public const string GuideClip = "baidi_guide";

    /// <summary>The marker's glow colour at rest.</summary>
    public Color color = Color.White;

    /// <summary>The renderer tinted by the clips; the one on this object when not set.</summary>
    public MeshRenderer? marker;

    private Vector3 _restScale = Vector3.One;
    private float _time;

    /// <summary>The clip playing.</summary>
    public string CurrentClip { get; private set; } = IdleClip;

    /// <summary>True while the guide clip plays.</summary>
    public bool IsGuiding => CurrentClip == GuideClip;

    /// <summary>Plays a clip by name from its start; an unknown name logs and keeps the current clip.</summary>
    public void Play(string clip)
    {
        if (clip != IdleClip && clip != GuideClip)
        {
            Log.Warning("[TriggerMarkerClip] no clip " + clip);
            return;
        }

        CurrentClip = clip;
        _time = 0f;
    }

    protected override void Awake()
    {
        marker ??= GetComponent<MeshRenderer>();
        _restScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _time += Engine.Clock.DeltaTime;
        float scale;
        float glow;
        if (IsGuiding)
        {
            // Two beats a second: a quick swell and a slower fall.
            float beat = (_time * 1.6f) % 1f;
            float swell = beat < 0.3f ? beat / 0.3f : 1f - ((beat - 0.3f) / 0.7f);
            scale = 1f + (0.22f * swell);
            glow = 0.35f + (0.65f * swell);
        }
        else
        {
            float wave = 0.5f + (0.5f * MathF.Sin(_time * MathF.PI * 0.8f));
            scale = 0.97f + (0.05f * wave);
            glow = 0.1f * wave;
        }

        Transform.LocalScale = new Vector3(_restScale.X * scale, _restScale.Y, _restScale.Z * scale);
        if (marker != null)
        {
            marker.ColorOverride = Color.Lerp(color, Color.White, glow);
        }
    }
}
