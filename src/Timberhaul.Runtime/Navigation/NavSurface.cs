using System.Diagnostics;
using System.Globalization;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// A walkable surface baked on demand from the shapes of every enabled <see cref="NavSource"/> in the
/// world. Bodies that should stay on the ground ask the active surface (<see cref="FindActive"/>) where
/// they may go; until it has baked, there is none and nothing is held back.
/// </summary>
public sealed class NavSurface : Component
{
    /// <summary>Side of a grid cell, world units.</summary>
    public float cellSize = 0.25f;

    /// <summary>Blocked border kept around the walkable shapes, world units.</summary>
    public float margin = 2f;

    private readonly List<NavShape> _shapes = new();
    private GridPathFinder? _finder;

    /// <summary>The last bake; null before the first.</summary>
    public WalkableGrid? Grid { get; private set; }

    /// <summary>The path finder of the last bake, shared by every agent on this surface (made on first use).</summary>
    public GridPathFinder? PathFinder
    {
        get
        {
            if (Grid == null)
            {
                return null;
            }

            if (_finder == null || !ReferenceEquals(_finder.Grid, Grid))
            {
                _finder = new GridPathFinder(Grid);
            }

            return _finder;
        }
    }

    /// <summary>How long the last bake took.</summary>
    public TimeSpan LastBakeTime { get; private set; }

    /// <summary>The enabled surface that has baked (the first one), or null.</summary>
    public static NavSurface? FindActive(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var surfaces = engine.Registry<NavSurface>();
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i].Grid != null)
            {
                return surfaces[i];
            }
        }

        return null;
    }

    /// <summary>Bakes the surface anew from the enabled sources' shapes as they stand now.</summary>
    public WalkableGrid Bake()
    {
        var watch = Stopwatch.StartNew();
        _shapes.Clear();
        var sources = Engine.Registry<NavSource>();
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].CollectWorld(_shapes);
        }

        Grid = WalkableGridBaker.Bake(_shapes, cellSize, margin);
        LastBakeTime = watch.Elapsed;
        Log.Debug(string.Format(
            CultureInfo.InvariantCulture,
            "[NavSurface] Baked {0} shapes into {1} x {2} cells of {3} ({4} walkable) in {5:0.0} ms",
            _shapes.Count,
            Grid.Width,
            Grid.Height,
            Grid.CellSize,
            Grid.WalkableCells,
            LastBakeTime.TotalMilliseconds));
        return Grid;
    }

    protected override void OnEnable() => Engine.Registry<NavSurface>().Add(this);

    protected override void OnDisable() => Engine.Registry<NavSurface>().Remove(this);

    protected override void OnDestroy() => Engine.Registry<NavSurface>().Remove(this);
}
