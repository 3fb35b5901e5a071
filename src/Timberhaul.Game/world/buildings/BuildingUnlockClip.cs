using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// Clip player of a building's unlock show ("building_unlock"): the building squashes down, springs up
/// past its size and settles, so the moment it turns solid reads as a pop.
/// </summary>
public sealed class BuildingUnlockClip : Component
{
    public const string UnlockClip = "building_unlock";

    /// <summary>Seconds the clip takes.</summary>
    public float duration = 0.8f;

    private Vector3 _restScale = Vector3.One;
    private float _time = -1f;

    /// <summary>True while the clip plays.</summary>
    public bool IsPlaying => _time >= 0f;

    /// <summary>Number of times the clip was started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        _time = 0f;
        PlayCount++;
    }

    protected override void Awake() => _restScale = Transform.LocalScale;

    protected override void Update()
    {
        if (_time < 0f)
        {
            return;
        }

        _time += Engine.Clock.DeltaTime;
        float t = duration <= 0f ? 1f : _time / duration;
        if (t >= 1f)
        {
            Transform.LocalScale = _restScale;
            _time = -1f;
            return;
        }

        // First fifth: squash to 85 % height; then spring back with an overshoot.
        float height = t < 0.2f
            ? MathUtil.LerpUnclamped(1f, 0.85f, t / 0.2f)
            : MathUtil.LerpUnclamped(0.85f, 1f, MathUtil.EaseOutBack((t - 0.2f) / 0.8f));
        float width = 1f + ((1f - height) * 0.5f);
        Transform.LocalScale = new Vector3(_restScale.X * width, _restScale.Y * height, _restScale.Z * width);
    }
}
