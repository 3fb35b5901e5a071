using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// Part of the upgrade effect: the truck's saw machine grows for a moment and settles with a small bounce,
/// so the player sees which part got better. Placed under the truck by the level's upgrade effect.
/// </summary>
public sealed class UpgradePop : Component
{
    /// <summary>Seconds of the grow and settle.</summary>
    public float duration = 0.45f;

    /// <summary>Scale at the peak.</summary>
    public float peak = 1.3f;

    private Transform? _target;
    private float _timer;

    protected override void OnEnable()
    {
        _timer = 0f;
        var player = GetComponentInParent<PlayerController>();
        _target = player?.sawMachineGroup;
    }

    protected override void Update()
    {
        if (_target == null || _timer >= duration)
        {
            return;
        }

        _timer += Engine.Clock.DeltaTime;
        float t = MathF.Min(_timer / duration, 1f);

        // Up fast, then down past 1 and back: an ease-out-back settle.
        float grow = t < 0.3f ? t / 0.3f : 1f - ((t - 0.3f) / 0.7f);
        float wobble = t < 0.3f ? 0f : MathF.Sin((t - 0.3f) / 0.7f * MathF.PI) * -0.06f;
        _target.LocalScale = new Vector3(1f + ((peak - 1f) * MathF.Max(0f, grow)) + wobble);
    }

    protected override void OnDisable()
    {
        if (_target != null && GameObject.IsAlive(_target.GameObject))
        {
            _target.LocalScale = Vector3.One;
        }
    }
}
