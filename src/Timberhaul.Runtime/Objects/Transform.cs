/*
 * Stores a local pose and derives world values from it through the parent chain. Setters change
 * the local fields and call MarkDirty, which flags this node and its clean descendants; the
 * matrices are rebuilt only when LocalToWorld or WorldToLocal is next read. World rotation and
 * scale are not cached but recomputed up the chain on each read. SetParent is the path for
 * re-parenting: it changes both sides of the link, can keep the world pose, and then reports to
 * the GameObject.
 */
using System.Numerics;

namespace Timberhaul.Runtime.Objects;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. The world matrix is cached and
/// rebuilt only after a change of this transform or one of its ancestors.
/// Axes: +Y up, +Z forward, +X right.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Both flags start true, so the first read builds the matrices from the local fields. The
    /// inverse has its own flag because it is computed only when asked for.
    /// </summary>
    private bool _dirty = true;
    private bool _inverseDirty = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change that moves this transform in the world; renderers use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children up front, so parenting that many later makes no garbage.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalising on write keeps rounding errors from building up over repeated Rotate
            // calls.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                Rebuild();
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // The forward matrix has to be current first: Rebuild also sets _inverseDirty, which
            // makes the next step recompute the inverse.
            if (_dirty)
            {
                Rebuild();
            }

            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        // A world position is taken into the parent's space before it is stored. With an unrotated
        // parent at x = 10 and scale 2, setting world x = 14 stores local x = 2.
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        // Composed from quaternions instead of being read out of the matrix, so scale does not
        // enter. The right-hand factor applies first: local rotation, then the parent's.
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>
    /// A per-axis product up the chain that takes no account of rotation, so it is only approximate
    /// when a rotated child sits under a parent with uneven scale.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that both changes share one MarkDirty and Version rises by
        // one.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right turns the object about its own axes, not those of the parent.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>Re-parents the transform. With <paramref name="worldPositionStays"/> the object keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        // Starts at the new parent itself, which also rejects parenting a transform to itself. It
        // runs before anything is changed, so a throw leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        // Taken before the link changes, because all three are computed through the current
        // Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        Parent?._children.Remove(this);
        var oldParent = Parent;
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            // Solves for the local values that give the saved world pose under the new parent. For
            // example, world scale 3 under a parent of scale 2 becomes local scale 1.5. The fields
            // are set directly, as one MarkDirty follows.
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        // Needed even when the local values stay as they were, since a new parent changes the
        // world matrix. It precedes OnParentChanged so that code run from there reads the new
        // pose.
        MarkDirty();
        GameObject.OnParentChanged(oldParent?.GameObject);
    }

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child with that exact name and does not go back to try others. If
            // two children are named "a" and only the second holds "b", "a/b" returns null.
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// Roots report 0, whatever their order in the scene.
    /// </summary>
    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent != null)
        {
            // Only the order changes, not the pose, so nothing is marked dirty.
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
    }

    public void SetAsFirstSibling()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent._children.Insert(0, this);
        }
    }

    public bool IsChildOf(Transform other)
    {
        // Begins with this transform, so IsChildOf(this) is true; deeper ancestors count as well
        // as the direct parent.
        for (var p = this; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Skips OnParentChanged, so scene roots and the active state are not updated. The local values
    /// are kept, which means they now count as world values.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the dividend unchanged: 3 over 0 gives 3, where 3 over 2 gives
    /// 1.5. This keeps infinities out of the local scale when the new parent is flattened on an
    /// axis.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Counted before the early exit, so repeated changes to this node show even if no matrix
        // was read in between. Descendants that are already dirty were counted when they were
        // marked.
        Version++;
        if (_dirty)
        {
            // A clean child always has a clean parent, so the children of a dirty node are dirty already.
            return;
        }

        _dirty = true;
        _inverseDirty = true;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Rebuild()
    {
        // Vectors multiply from the left here, so the factors apply in reading order: scale,
        // rotate, translate, then the parent's matrix. Another order would, for example, scale the
        // position too.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        // Reading the parent's property rebuilds dirty ancestors first, which upholds the rule
        // MarkDirty relies on: a clean node has clean ancestors.
        _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
        _dirty = false;
        _inverseDirty = true;
    }
}
