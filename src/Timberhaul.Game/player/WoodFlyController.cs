using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player;

/// <summary>
/// A sold trunk flying from the load to the receiving point. It spins about the vertical axis on the
/// way, follows a low arc, and once there goes back to the truck that sent it (its pool), or is
/// destroyed when neither the truck nor a trunk pool is left.
/// </summary>
public sealed class WoodFlyController : Component
{
    /// <summary>Degrees per frame about the vertical axis.</summary>
    public float rotateSpeed = 60f;

    /// <summary>Seconds of the flight.</summary>
    public float flyTime = 1f;

    /// <summary>Height of the arc above the straight line, in world units.</summary>
    public float arcHeight = 1.2f;

    public Vector3 beginPos;

    public Vector3 endPos;

    /// <summary>The building it flies to (kept for callers; not read).</summary>
    public int buildId = -1;

    public float flyTimer;

    public bool isFlying;

    /// <summary>The truck that sent it; it takes the trunk back when the flight ends.</summary>
    public PlayerController? returnTo;

    /// <summary>Starts the flight; the object is placed at the begin point at once.</summary>
    public void Init(int buildId, Vector3 beginPos, Vector3 endPos)
    {
        this.buildId = buildId;
        this.beginPos = beginPos;
        this.endPos = endPos;
        flyTimer = 0f;
        isFlying = true;
        Transform.Position = beginPos;
        Enabled = true;
    }

    protected override void Update()
    {
        if (!isFlying)
        {
            Enabled = false;
            return;
        }

        flyTimer += Engine.Clock.DeltaTime;
        float t = flyTime > 0f ? Math.Clamp(flyTimer / flyTime, 0f, 1f) : 1f;
        var point = beginPos + ((endPos - beginPos) * t);
        point.Y += 4f * arcHeight * t * (1f - t);
        Transform.Position = point;
        Transform.LocalRotation *= MathUtil.Euler(0f, rotateSpeed, 0f);
        if (flyTimer > flyTime)
        {
            Finish();
        }
    }

    private void Finish()
    {
        isFlying = false;
        Enabled = false;

        // Back to the pool rather than destroyed, so a sale of a full load makes no garbage.
        var owner = returnTo;
        returnTo = null;
        if (Component.IsAlive(owner))
        {
            owner!.RecycleTrunk(GameObject);
        }
        else if (PoolManager.HasInstance && PoolManager.Instance.Contains(PrefabType.PackedTrunk))
        {
            PoolManager.Instance.RecycleOne(PrefabType.PackedTrunk, GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
