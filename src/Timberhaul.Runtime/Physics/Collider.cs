using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Physics;

/// <summary>
/// A shape on its object's layer. Triggers report enter and exit contacts to the components of both objects
/// (and of the rigid body's object). Switching a collider off forgets its contacts without exit events, so
/// switching it off and on makes everything still inside it enter again.
/// </summary>
public abstract class Collider : Component
{
    private int _cachedVersion = -1;
    private Transform? _cachedTransform;

    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body this collider moves with, if any (found when it is switched on).</summary>
    public Rigidbody? AttachedRigidbody { get; private set; }

    /// <summary>World-space bounds, updated by the physics world each frame the transform moved.</summary>
    public Aabb Bounds { get; private set; }

    internal int WorldIndex { get; set; } = -1;

    internal long ContactId { get; set; }

    internal int CellMinX { get; set; }

    internal int CellMinZ { get; set; }

    internal int CellMaxX { get; set; }

    internal int CellMaxZ { get; set; }

    internal bool InGrid { get; set; }

    /// <summary>The collider sits in the world's cells for moving colliders (it had a rigid body when bucketed).</summary>
    internal bool InMovingGrid { get; set; }

    /// <summary>The last world query that looked at this collider, so a query counts it once.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The shape in world space.</summary>
    public abstract WorldShape GetWorldShape();

    /// <summary>Recomputes bounds when the transform changed; true if they did.</summary>
    internal bool RefreshBounds()
    {
        var t = Transform;
        if (ReferenceEquals(t, _cachedTransform) && t.Version == _cachedVersion && !ParentMoved(t))
        {
            return false;
        }

        _cachedTransform = t;
        _cachedVersion = t.Version;
        Bounds = GetWorldShape().Bounds();
        return true;
    }

    internal void ForceRefresh()
    {
        _cachedVersion = -1;
        _cachedTransform = null;
        _ancestorVersions = 0;
        RefreshBounds();
    }

    protected override void OnEnable()
    {
        AttachedRigidbody = GameObject.GetComponentInParent<Rigidbody>();
        PhysicsWorld.For(Engine).Add(this);
    }

    protected override void OnDisable() => PhysicsWorld.For(Engine).Remove(this);

    protected override void OnDestroy() => PhysicsWorld.For(Engine).Remove(this);

    private long _ancestorVersions;

    // A parent moving does not bump the child's version, so fold the ancestors' versions in too.
    private bool ParentMoved(Transform t)
    {
        long sum = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            sum = (sum * 31) + p.Version;
        }

        if (sum == _ancestorVersions)
        {
            return false;
        }

        _ancestorVersions = sum;
        return true;
    }
}
