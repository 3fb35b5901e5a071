using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Trees;

/// <summary>Makes an object pop into view: its scale grows from 0 with a little overshoot, then the component rests.</summary>
public sealed class PopIn : Component
{
    public float duration = 0.3f;

    private Vector3 _targetScale = Vector3.One;
    private float _timer;

    protected override void OnEnable()
    {
        _targetScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;
        _timer = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        _timer += Engine.Clock.DeltaTime;
        float t = duration <= 0f ? 1f : _timer / duration;
        if (t >= 1f)
        {
            Transform.LocalScale = _targetScale;
            Enabled = false;
            return;
        }

        Transform.LocalScale = _targetScale * MathUtil.EaseOutBack(t);
    }
}
