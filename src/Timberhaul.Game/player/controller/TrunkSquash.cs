using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// The small squash a trunk makes as it lands on the stack: flattened and widened for an instant,
/// then back to its size with a little bounce. Runs only while playing.
/// </summary>
public sealed class TrunkSquash : Component
{
    /// <summary>Seconds of the whole squash.</summary>
    public float duration = 0.25f;

    /// <summary>How much the trunk flattens at first (0.35 = to 65 % of its height).</summary>
    public float strength = 0.35f;

    private float _timer;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts the squash from the landing.</summary>
    public void Play()
    {
        _timer = 0f;
        IsPlaying = true;
        Transform.LocalScale = Shape(0f);
        Enabled = true;
    }

    /// <summary>Ends at once with the trunk at its normal size.</summary>
    public void StopAtRest()
    {
        IsPlaying = false;
        Transform.LocalScale = Vector3.One;
        Enabled = false;
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            Enabled = false;
            return;
        }

        _timer += Engine.Clock.DeltaTime;
        if (_timer >= duration)
        {
            StopAtRest();
            return;
        }

        Transform.LocalScale = Shape(_timer / duration);
    }

    protected override void OnDisable()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            Transform.LocalScale = Vector3.One;
        }
    }

    // A damped wobble: flat and wide at the landing, a slight stretch, then at rest.
    private Vector3 Shape(float t)
    {
        float wobble = strength * MathF.Cos(t * MathF.PI * 2.5f) * (1f - t);
        float y = 1f - wobble;
        float xz = 1f + (wobble * 0.5f);
        return new Vector3(xz, y, xz);
    }
}
