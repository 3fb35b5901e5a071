using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers;

/// <summary>
/// The hot-air transport's clips as procedural motion on its balloon: "hotair_up" fires the burner and lifts
/// the balloon to its flying height, where it sways gently; "hotair_down" lets it sink back onto its pad
/// with a soft bounce. While parked it bobs a little on its ropes. The station drives it from its own frame
/// update (one updater per station rather than two).
/// </summary>
public sealed class HotAirClip : Component
{
    public const string UpClip = "hotair_up";
    public const string DownClip = "hotair_down";

    /// <summary>The part that rises (basket and envelope); this object when not set.</summary>
    public Transform? balloon;

    /// <summary>The burner's flame, scaled while it fires.</summary>
    public Transform? flame;

    /// <summary>Height above the pad while flying.</summary>
    public float liftHeight = 4.5f;

    public float upTime = 1.6f;
    public float downTime = 1.4f;

    private Vector3 _rest;
    private Quaternion _restRotation = Quaternion.Identity;
    private float _time;
    private float _phase;

    /// <summary>The clip playing (or held at its end).</summary>
    public string CurrentClip { get; private set; } = DownClip;

    /// <summary>Height of the balloon above its pad now.</summary>
    public float Height { get; private set; }

    /// <summary>Plays a clip from its start, or shows its last pose at once.</summary>
    public void Play(string clip, bool atEnd = false)
    {
        if (clip != UpClip && clip != DownClip)
        {
            Log.Warning("[HotAirClip] no clip " + clip);
            return;
        }

        CurrentClip = clip;
        _time = atEnd ? float.MaxValue / 4f : 0f;
        Apply();
    }

    protected override void Awake()
    {
        balloon ??= Transform;
        _rest = balloon.LocalPosition;
        _restRotation = balloon.LocalRotation;
    }

    /// <summary>Advances the motion; the station calls it from its own frame update.</summary>
    public void Tick(float dt)
    {
        _time += dt;
        _phase += dt;
        Apply();
    }

    private void Apply()
    {
        if (balloon == null)
        {
            return;
        }

        bool up = CurrentClip == UpClip;
        float t = Math.Clamp(_time / (up ? upTime : downTime), 0f, 1f);
        float height;
        float burn;
        if (up)
        {
            // A short squat as the burner roars, then a smooth climb.
            float climb = t * t * (3f - (2f * t));
            height = (climb * liftHeight) - (0.15f * MathF.Sin(MathF.PI * Math.Min(t * 4f, 1f)));
            burn = t < 1f ? 1f : 0.35f + (0.15f * MathF.Sin(_phase * 9f));
        }
        else
        {
            float fall = 1f - (t * t * (3f - (2f * t)));
            float bounce = t > 0.75f ? 0.12f * MathF.Sin((t - 0.75f) / 0.25f * MathF.PI) : 0f;
            height = Math.Max(0f, (fall * liftHeight) + bounce);
            burn = t < 1f ? 0.3f : 0.08f;
        }

        float sway = 0.05f + (Math.Min(height / liftHeight, 1f) * 0.1f);
        float bob = 0.06f * MathF.Sin(_phase * 1.7f);
        Height = height;
        balloon.LocalPosition = _rest + new Vector3(0f, height + bob, 0f);
        balloon.LocalRotation = _restRotation * Quaternion.CreateFromYawPitchRoll(0f, sway * MathF.Sin(_phase * 0.9f) * 0.5f, sway * MathF.Sin(_phase * 1.3f));
        if (flame != null)
        {
            float s = 0.3f + (burn * (0.9f + (0.2f * MathF.Sin(_phase * 23f))));
            flame.LocalScale = new Vector3(s, s * 1.4f, s);
        }
    }
}
