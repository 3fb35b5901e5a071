using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The level camera rig. The camera under it carries the <see cref="FollowCamera"/>, which does the follow
/// view with its ship and land poses; the fly-in and the building zooms come later.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>What the rig follows (the truck).</summary>
    public Transform? target;

    /// <summary>The camera object, a child of the rig.</summary>
    public Transform? cameraTrans;

    /// <summary>Camera pitch in degrees (down from the horizon).</summary>
    public float pitch = 50f;

    /// <summary>Distance from the followed point along the view.</summary>
    public float distance = 34f;

    /// <summary>Seconds the rig takes to catch up with its target (0 jumps).</summary>
    public float followSmoothTime = 0.25f;

    private Vector3 _velocity;

    protected override void Start()
    {
        PlaceCamera();
        if (target != null)
        {
            Transform.Position = target.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (target == null)
        {
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        Transform.Position = followSmoothTime <= 0f
            ? target.Position
            : MathUtil.SmoothDamp(Transform.Position, target.Position, ref _velocity, followSmoothTime, dt);
    }

    // The camera hangs behind (−Z) and above the rig, looking down at the pitch.
    private void PlaceCamera()
    {
        if (cameraTrans == null)
        {
            return;
        }

        float rad = pitch * MathUtil.Deg2Rad;
        cameraTrans.LocalPosition = new Vector3(0f, MathF.Sin(rad) * distance, -MathF.Cos(rad) * distance);
        cameraTrans.LocalRotation = MathUtil.Euler(pitch, 0f, 0f);
    }
}
