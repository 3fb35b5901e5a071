using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.Physics;

/// <summary>
/// The engine's colliders in a uniform grid on the ground plane (the broad phase), the trigger contacts
/// found after LateUpdate each frame (enter and exit events), the layer collision matrix and the queries.
/// Only colliders under a rigid body look for contacts, so a saw pulse against a field of thousands of
/// trees tests only the few trees in the grid cells it covers.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private const int StillCellRoom = 8;

    // Moving colliders a reserved cell holds at once without growing (the truck's parts, workers, flying drops).
    private const int PassingRoom = 16;
    private const long MaxReservedCells = 1 << 18;

    // Trigger contacts at once a level is made ready for (a wide saw or magnet in a dense stand of trees).
    private const int ContactRoom = 1024;

    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dynamic = new();
    // A cell keeps its list once made, empty or not, so a body crossing ground it has crossed before makes nothing.
    // Colliders under a rigid body have cells of their own: a body entering a cell full of trees never grows the
    // trees' list, and the moving cells can be made ahead with room for every body (see ReserveCells).
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Dictionary<long, List<Collider>> _movingCells = new();
    private readonly bool[] _ignore = new bool[32 * 32];
    private Dictionary<PairKey, Pair> _previous = new();
    private Dictionary<PairKey, Pair> _current = new();
    private readonly List<Pair> _enters = new();
    private readonly List<Pair> _exits = new();
    private readonly List<PairKey> _scratchKeys = new();
    private long _nextContactId;
    private int _queryStamp;

    public PhysicsWorld(float cellSize = 4f)
    {
        CellSize = cellSize;
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public float CellSize { get; }

    public int ColliderCount => _all.Count;

    public int ContactCount => _previous.Count;

    /// <summary>The world of an engine, created and registered on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        var world = engine.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld();
            engine.AddSystem(world);
        }

        return world;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        _ignore[(a * 32) + b] = ignore;
        _ignore[(b * 32) + a] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => _ignore[(a * 32) + b];

    /// <summary>Grid cells made so far for moving colliders, empty ones included.</summary>
    public int MovingCellCount => _movingCells.Count;

    /// <summary>
    /// Makes every grid cell over the ground from <paramref name="min"/> to <paramref name="max"/> (x and z), the
    /// moving colliders' cells with room for the bodies passing at once, so bodies moving there and trees growing
    /// there later never make a cell, and bodies never grow one, in a frame; the contact sets get room for a busy
    /// frame too. Called once a level's ground is known.
    /// </summary>
    public void ReserveCells(Vector3 min, Vector3 max)
    {
        CellRange(new Aabb(Vector3.Min(min, max), Vector3.Max(min, max)), out int x0, out int z0, out int x1, out int z1);
        long wanted = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (wanted > MaxReservedCells)
        {
            Log.Warning($"[PhysicsWorld] {wanted} grid cells are too many to make ahead; cells are made as bodies reach them.");
            return;
        }

        _cells.EnsureCapacity(_cells.Count + (int)wanted);
        _movingCells.EnsureCapacity(_movingCells.Count + (int)wanted);
        _previous.EnsureCapacity(ContactRoom);
        _current.EnsureCapacity(ContactRoom);
        _enters.EnsureCapacity(ContactRoom);
        _exits.EnsureCapacity(ContactRoom);
        _scratchKeys.EnsureCapacity(ContactRoom);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.ContainsKey(key))
                {
                    _cells[key] = new List<Collider>(StillCellRoom);
                }

                if (_movingCells.TryGetValue(key, out var cell))
                {
                    cell.EnsureCapacity(PassingRoom);
                }
                else
                {
                    _movingCells[key] = new List<Collider>(PassingRoom);
                }
            }
        }
    }

    public void Step(Engine engine)
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.RefreshBounds())
            {
                Rebucket(c);
            }
        }

        _current.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            FindContacts(_dynamic[i]);
        }

        _enters.Clear();
        _exits.Clear();
        foreach (var kv in _current)
        {
            if (!_previous.ContainsKey(kv.Key))
            {
                _enters.Add(kv.Value);
            }
        }

        foreach (var kv in _previous)
        {
            if (!_current.ContainsKey(kv.Key))
            {
                _exits.Add(kv.Value);
            }
        }

        (_previous, _current) = (_current, _previous);

        for (int i = 0; i < _exits.Count; i++)
        {
            Dispatch(_exits[i], enter: false);
        }

        for (int i = 0; i < _enters.Count; i++)
        {
            Dispatch(_enters[i], enter: true);
        }
    }

    /// <summary>Colliders on the masked layers whose shape touches the ball.</summary>
    public void OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        var ball = WorldShape.Sphere(center, radius);
        var box = ball.Bounds();
        int stamp = ++_queryStamp;
        CellRange(box, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int pass = 0; pass < 2; pass++)
                {
                    if (!(pass == 0 ? _cells : _movingCells).TryGetValue(Key(x, z), out var cell))
                    {
                        continue;
                    }

                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = cell[i];
                        if ((layerMask & (1 << c.GameObject.Layer)) == 0 || (!includeTriggers && c.IsTrigger))
                        {
                            continue;
                        }

                        // The query's mark sits on the collider itself, so a collider new to queries costs nothing.
                        if (c.QueryStamp == stamp)
                        {
                            continue;
                        }

                        c.QueryStamp = stamp;
                        if (c.Bounds.Overlaps(box) && ball.Overlaps(c.GetWorldShape()))
                        {
                            results.Add(c);
                        }
                    }
                }
            }
        }
    }

    /// <summary>The nearest collider on the masked layers the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if ((layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            if (RayAabb(ray, c.Bounds, out float t) && t <= best)
            {
                var shape = c.GetWorldShape();
                if (shape.Kind == ShapeKind.Sphere && !RaySphere(ray, shape.A, shape.Radius, out t))
                {
                    continue;
                }

                if (t <= best)
                {
                    best = t;
                    hit = new RaycastHit(c, ray.GetPoint(t), t);
                    found = true;
                }
            }
        }

        return found;
    }

    internal void Add(Collider c)
    {
        if (c.WorldIndex >= 0)
        {
            return;
        }

        c.ContactId = ++_nextContactId;
        c.WorldIndex = _all.Count;
        _all.Add(c);
        if (c.AttachedRigidbody != null)
        {
            _dynamic.Add(c);
        }

        c.ForceRefresh();
        Rebucket(c);
    }

    internal void Remove(Collider c)
    {
        if (c.WorldIndex < 0)
        {
            return;
        }

        int at = c.WorldIndex;
        int last = _all.Count - 1;
        if (at != last)
        {
            _all[at] = _all[last];
            _all[at].WorldIndex = at;
        }

        _all.RemoveAt(last);
        c.WorldIndex = -1;
        _dynamic.Remove(c);
        Unbucket(c);

        // Forget its contacts without exit events.
        _scratchKeys.Clear();
        foreach (var kv in _previous)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
            {
                _scratchKeys.Add(kv.Key);
            }
        }

        foreach (var key in _scratchKeys)
        {
            _previous.Remove(key);
        }
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool RayAabb(Ray ray, Aabb box, out float t)
    {
        float tmin = 0f;
        float tmax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? ray.Origin.X : axis == 1 ? ray.Origin.Y : ray.Origin.Z;
            float d = axis == 0 ? ray.Direction.X : axis == 1 ? ray.Direction.Y : ray.Direction.Z;
            float mn = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float mx = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < mn || o > mx)
                {
                    t = 0;
                    return false;
                }

                continue;
            }

            float t1 = (mn - o) / d;
            float t2 = (mx - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                t = 0;
                return false;
            }
        }

        t = tmin;
        return true;
    }

    private static bool RaySphere(Ray ray, Vector3 center, float radius, out float t)
    {
        var oc = ray.Origin - center;
        float b = Vector3.Dot(oc, ray.Direction);
        float c = oc.LengthSquared() - (radius * radius);
        float disc = (b * b) - c;
        t = 0f;
        if (disc < 0f)
        {
            return false;
        }

        float sq = MathF.Sqrt(disc);
        t = -b - sq;
        if (t < 0f)
        {
            t = -b + sq;
        }

        return t >= 0f;
    }

    private static void Send(GameObject go, Collider other, bool enter)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    comp.CallOnTriggerEnter(other);
                }
                else
                {
                    comp.CallOnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[{comp.GetType().Name}] {(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed on '{comp.Name}': {ex}");
            }
        }
    }

    private static void SendBoth(Collider self, Collider other, bool enter)
    {
        if (self.IsDestroyed)
        {
            return;
        }

        var go = self.GameObject;
        Send(go, other, enter);
        var body = self.AttachedRigidbody;
        if (body != null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go))
        {
            Send(body.GameObject, other, enter);
        }
    }

    private void Dispatch(Pair pair, bool enter)
    {
        SendBoth(pair.A, pair.B, enter);
        SendBoth(pair.B, pair.A, enter);
    }

    private void FindContacts(Collider d)
    {
        if (d.WorldIndex < 0)
        {
            return;
        }

        var bounds = d.Bounds;
        WorldShape shape = default;
        bool shapeReady = false;
        int layerRow = d.GameObject.Layer * 32;
        CellRange(bounds, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                for (int pass = 0; pass < 2; pass++)
                {
                    if (!(pass == 0 ? _cells : _movingCells).TryGetValue(Key(x, z), out var cell))
                    {
                        continue;
                    }

                    for (int i = 0; i < cell.Count; i++)
                    {
                        var c = cell[i];
                        if (ReferenceEquals(c, d) || (!d.IsTrigger && !c.IsTrigger) || _ignore[layerRow + c.GameObject.Layer])
                        {
                            continue;
                        }

                        if (c.AttachedRigidbody != null)
                        {
                            // Two moving colliders: test the pair once, from the older one; never within one body.
                            if (ReferenceEquals(c.AttachedRigidbody, d.AttachedRigidbody) || c.ContactId < d.ContactId)
                            {
                                continue;
                            }
                        }

                        // The box test first: it is cheaper than the pair lookup and turns most candidates away.
                        if (!bounds.Overlaps(c.Bounds))
                        {
                            continue;
                        }

                        var key = new PairKey(Math.Min(c.ContactId, d.ContactId), Math.Max(c.ContactId, d.ContactId));
                        if (_current.ContainsKey(key))
                        {
                            continue;
                        }

                        if (!shapeReady)
                        {
                            shape = d.GetWorldShape();
                            shapeReady = true;
                        }

                        if (shape.Overlaps(c.GetWorldShape()))
                        {
                            _current[key] = new Pair(d, c);
                        }
                    }
                }
            }
        }
    }

    private void CellRange(Aabb box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor(box.Min.X / CellSize);
        z0 = (int)MathF.Floor(box.Min.Z / CellSize);
        x1 = (int)MathF.Floor(box.Max.X / CellSize);
        z1 = (int)MathF.Floor(box.Max.Z / CellSize);
    }

    private void Rebucket(Collider c)
    {
        CellRange(c.Bounds, out int x0, out int z0, out int x1, out int z1);
        if (c.InGrid && x0 == c.CellMinX && z0 == c.CellMinZ && x1 == c.CellMaxX && z1 == c.CellMaxZ)
        {
            return;
        }

        Unbucket(c);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            Log.Error($"[PhysicsWorld] Collider '{c.Name}' is too large for the grid; it is ignored.");
            return;
        }

        c.InMovingGrid = c.AttachedRigidbody != null;
        var grid = c.InMovingGrid ? _movingCells : _cells;
        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!grid.TryGetValue(key, out var cell))
                {
                    cell = new List<Collider>(c.InMovingGrid ? PassingRoom : StillCellRoom);
                    grid[key] = cell;
                }

                cell.Add(c);
            }
        }

        c.InGrid = true;
    }

    private void Unbucket(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                long key = Key(x, z);
                if ((c.InMovingGrid ? _movingCells : _cells).TryGetValue(key, out var cell))
                {
                    cell.Remove(c);
                }
            }
        }

        c.InGrid = false;
    }

    private readonly record struct PairKey(long Low, long High);

    private readonly record struct Pair(Collider A, Collider B);
}
