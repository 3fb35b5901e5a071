using System.Numerics;
using BenchmarkDotNet.Attributes;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Benchmarks;

/// <summary>
/// The walkable surface of the largest island with the base ship at its landing: the bake a map runs when
/// it is loaded, one frame's slide of the truck along the island's shore, and a walker's path from the stern
/// of the ship's deck over the gangway to the island's far shore (A* with a reused search and corner list).
/// </summary>
[MemoryDiagnoser]
public class WalkableSurfaceBenchmarks
{
    private readonly List<NavShape> _shapes = new();
    private WalkableGrid? _grid;
    private Vector3 _atShore;
    private readonly NavFootprint _truck = new(1.1f, -1.0f, 1.6f);
    private readonly List<Vector3> _corners = new(64);
    private GridPathFinder? _finder;
    private Vector3 _stern;
    private Vector3 _farShore;

    [GlobalSetup]
    public void Setup()
    {
        var islands = IslandDescriptions.LoadAll();
        var largest = islands.OrderByDescending(i => i.Island.size.x * i.Island.size.z).First().Island;
        var coast = IslandShape.Create(largest).Coast;
        _shapes.Add(NavShape.Polygon(coast, NavArea.Walkable));
        var ship = MainSceneBuilder.BaseShipPosition;
        foreach (var shape in BaseShipWalkArea.Shapes())
        {
            _shapes.Add(shape.IsCircle
                ? NavShape.Circle(shape.Center + new Vector2(ship.X, ship.Z), shape.Radius, shape.Area)
                : NavShape.Polygon(shape.Corners.Select(c => c + new Vector2(ship.X, ship.Z)), shape.Area));
        }

        _grid = Bake();
        var north = coast.OrderByDescending(c => c.Y).First();
        _grid.TryClosestPoint(new Vector3(north.X, 0.5f, north.Y), 1.1f, 20f, out _atShore);
        _grid.TryClosestPoint(new Vector3(north.X, 0.5f, north.Y), 0.5f, 20f, out _farShore);
        _stern = ship + new Vector3(-20f, 0.5f, -3f);
        _finder = new GridPathFinder(_grid);
        FindPathAcrossTheIsland();
        Console.WriteLine($"// path {GridPathFinder.Length(_corners):0.0} units, {_corners.Count} corners, {_finder.LastExpanded} cells expanded, grid {_grid.Width} x {_grid.Height}");
    }

    [Benchmark]
    public WalkableGrid Bake() => WalkableGridBaker.Bake(_shapes, 0.25f, 2f);

    [Benchmark]
    public PathStatus FindPathAcrossTheIsland() => _finder!.FindPath(_stern, _farShore, 0.5f, _corners);

    [Benchmark]
    public Vector3 SlideAlongTheShore() => _grid!.MoveAndSlide(_atShore, new Vector3(0.08f, 0f, 0.08f), Vector3.Normalize(new Vector3(1f, 0f, 1f)), _truck);
}
