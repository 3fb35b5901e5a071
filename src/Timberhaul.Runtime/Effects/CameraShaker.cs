using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Effects;

/// <summary>
/// Shakes the object it sits on (normally the game camera) by summing every running shake. Each
/// LateUpdate it puts the object at its rest pose plus the summed offset; when the last shake ends
/// it puts the rest pose back exactly. If something else (a camera rig) moves or turns the object
/// between frames, that new position or rotation becomes the rest, so shaking never makes the camera drift.
/// Shakes live in fixed slots, so running ones cost no allocation. With
/// <see cref="RenderSettings.ReduceMotion"/> set nothing shakes.
/// </summary>
public sealed class CameraShaker : Component
{
    /// <summary>Shakes that can run at once; a new one beyond that replaces the one nearest its end.</summary>
    public const int Capacity = 16;

    private const float TwoPi = MathF.PI * 2f;

    private readonly CameraShakeInstance[] _shakes = new CameraShakeInstance[Capacity];
    private int _count;
    private uint _started;
    private bool _applied;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private Vector3 _writtenPosition;
    private Quaternion _writtenRotation = Quaternion.Identity;

    /// <summary>
    /// The main shaker of the current engine: the one on the main camera's object, else the first
    /// enabled one; null when there is none.
    /// </summary>
    public static CameraShaker? Instance
    {
        get
        {
            var registry = Engine.Current?.ExistingRegistry<CameraShaker>();
            if (registry == null || registry.Count == 0)
            {
                return null;
            }

            var main = Camera.Main;
            if (main != null)
            {
                for (int i = 0; i < registry.Count; i++)
                {
                    if (ReferenceEquals(registry[i].GameObject, main.GameObject))
                    {
                        return registry[i];
                    }
                }
            }

            return registry[0];
        }
    }

    /// <summary>Base of the per-shake noise seeds; the same seed repeats the same motion.</summary>
    public uint Seed { get; set; }

    /// <summary>Run on real time instead of game time (a paused game then keeps shaking).</summary>
    public bool UseUnscaledTime { get; set; }

    public int ActiveShakeCount => _count;

    /// <summary>Offset added to the rest position in the last frame, in the object's own axes.</summary>
    public Vector3 PositionOffset { get; private set; }

    /// <summary>Rotation added to the rest rotation in the last frame, Euler degrees.</summary>
    public Vector3 RotationOffset { get; private set; }

    /// <summary>
    /// Starts one shake. False (and nothing starts) when reduce-motion is on or the shake could
    /// never move anything (zero magnitude, no duration).
    /// </summary>
    public bool ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime, Vector3 positionInfluence, Vector3 rotationInfluence)
    {
        if (IsDestroyed || Engine.RenderSettings.ReduceMotion)
        {
            return false;
        }

        if (!IsFinite(magnitude) || !IsFinite(roughness) || !IsFinite(fadeInTime) || !IsFinite(fadeOutTime)
            || !IsFinite(positionInfluence) || !IsFinite(rotationInfluence))
        {
            return false;
        }

        if (magnitude == 0f || (fadeInTime <= 0f && fadeOutTime <= 0f))
        {
            return false;
        }

        int slot = _count < Capacity ? _count++ : SlotNearestItsEnd();
        _shakes[slot] = new CameraShakeInstance
        {
            Magnitude = magnitude,
            Roughness = MathF.Max(roughness, 0f),
            FadeInTime = fadeInTime,
            FadeOutTime = fadeOutTime,
            PositionInfluence = positionInfluence,
            RotationInfluence = rotationInfluence,
            Seed = Hash(Seed ^ (++_started * 0x9E3779B9u)),
        };
        return true;
    }

    /// <summary>Ends every shake at once and puts the rest pose back.</summary>
    public void StopAll()
    {
        _count = 0;
        Restore();
    }

    /// <summary>Read-only view of the running shake in a slot below <see cref="ActiveShakeCount"/>.</summary>
    public CameraShakeInstance GetShake(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _count);
        return _shakes[index];
    }

    protected override void OnEnable() => Engine.Registry<CameraShaker>().Add(this);

    protected override void OnDisable()
    {
        Engine.Registry<CameraShaker>().Remove(this);
        Restore();
    }

    protected override void LateUpdate()
    {
        if (_count == 0 && !_applied)
        {
            return;
        }

        var t = Transform;
        // First shaken frame, or someone moved or turned the object since our last write: that part of
        // its pose is the new rest. Position and rotation are checked apart, so a rig that only moves
        // the camera does not bake the shake's tilt into the rest rotation.
        if (!_applied || t.LocalPosition != _writtenPosition)
        {
            _restPosition = t.LocalPosition;
        }

        if (!_applied || t.LocalRotation != _writtenRotation)
        {
            _restRotation = t.LocalRotation;
        }

        if (Engine.RenderSettings.ReduceMotion)
        {
            StopAll();
            return;
        }

        float dt = UseUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        var position = Vector3.Zero;
        var rotation = Vector3.Zero;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var shake = ref _shakes[i];
            shake.Age += dt;
            shake.NoiseTime += dt * shake.Roughness;
            if (shake.IsFinished)
            {
                _shakes[i] = _shakes[--_count];
                continue;
            }

            float amplitude = shake.Magnitude * shake.Envelope;
            position += amplitude * shake.PositionInfluence * Noise3(shake.NoiseTime, shake.Seed);
            rotation += amplitude * shake.RotationInfluence * Noise3(shake.NoiseTime, Hash(shake.Seed + 1u));
        }

        if (_count == 0)
        {
            Restore();
            return;
        }

        PositionOffset = position;
        RotationOffset = rotation;
        t.SetLocalPositionAndRotation(
            _restPosition + Vector3.Transform(position, _restRotation),
            _restRotation * MathUtil.Euler(rotation));
        _writtenPosition = t.LocalPosition;
        _writtenRotation = t.LocalRotation;
        _applied = true;
    }

    private void Restore()
    {
        PositionOffset = Vector3.Zero;
        RotationOffset = Vector3.Zero;
        if (!_applied)
        {
            return;
        }

        _applied = false;
        var t = Transform;
        t.SetLocalPositionAndRotation(
            t.LocalPosition == _writtenPosition ? _restPosition : t.LocalPosition,
            t.LocalRotation == _writtenRotation ? _restRotation : t.LocalRotation);
    }

    private int SlotNearestItsEnd()
    {
        int best = 0;
        float bestLeft = float.MaxValue;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _shakes[i];
            float left = MathF.Max(s.FadeInTime, 0f) + MathF.Max(s.FadeOutTime, 0f) - s.Age;
            if (left < bestLeft)
            {
                bestLeft = left;
                best = i;
            }
        }

        return best;
    }

    // Smooth noise in [-1, 1] per axis: three sines an octave-ish apart with seeded phases.
    private static Vector3 Noise3(float time, uint seed) =>
        new(Noise(time, seed), Noise(time, Hash(seed + 0x68E31DA4u)), Noise(time, Hash(seed + 0xB5297A4Du)));

    private static float Noise(float time, uint seed)
    {
        float p0 = Phase(seed);
        float p1 = Phase(Hash(seed + 1u));
        float p2 = Phase(Hash(seed + 2u));
        float x = TwoPi * time;
        return (MathF.Sin(x + p0) + (0.5f * MathF.Sin((2.13f * x) + p1)) + (0.25f * MathF.Sin((4.37f * x) + p2))) / 1.75f;
    }

    private static float Phase(uint hash) => (hash >> 8) * (TwoPi / (1 << 24));

    private static uint Hash(uint x)
    {
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    private static bool IsFinite(float v) => float.IsFinite(v);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
