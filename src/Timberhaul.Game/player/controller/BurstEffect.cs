using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// A one-off burst of the object's children (wood chips, sparks): each flies out from the centre along
/// its start offset, falls and shrinks away from its authored size over <see cref="duration"/>.
/// Switching the object off and on plays it again.
/// </summary>
public sealed class BurstEffect : Component
{
    /// <summary>Seconds of the burst.</summary>
    public float duration = 0.6f;

    /// <summary>Outward speed in units per second along each child's start direction.</summary>
    public float speed = 3f;

    /// <summary>Upward start speed in units per second.</summary>
    public float upSpeed = 3.5f;

    /// <summary>Downward pull in units per second squared.</summary>
    public float gravity = 12f;

    private Vector3[] _starts = Array.Empty<Vector3>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private float _timer;

    protected override void Awake()
    {
        int count = Transform.ChildCount;
        _starts = new Vector3[count];
        _scales = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            _starts[i] = Transform.GetChild(i).LocalPosition;
            _scales[i] = Transform.GetChild(i).LocalScale;
        }
    }

    protected override void OnEnable()
    {
        _timer = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_timer >= duration)
        {
            return;
        }

        _timer += Engine.Clock.DeltaTime;
        Apply(MathF.Min(_timer, duration));
    }

    private void Apply(float t)
    {
        float life = duration > 0f ? t / duration : 1f;
        float size = MathF.Max(0f, 1f - (life * life));
        for (int i = 0; i < _starts.Length && i < Transform.ChildCount; i++)
        {
            var start = _starts[i];
            var outward = start.LengthSquared() > 1e-8f ? Vector3.Normalize(start) : Vector3.UnitY;
            var position = start + (outward * speed * t);
            position.Y += (upSpeed * t) - (0.5f * gravity * t * t);
            var child = Transform.GetChild(i);
            child.LocalPosition = position;
            child.LocalScale = _scales[i] * size;
        }
    }
}
