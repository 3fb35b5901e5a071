using System.Numerics;

namespace Timberhaul.Runtime.Navigation;

/// <summary>
/// A* over the cells of a <see cref="WalkableGrid"/> for a disc of a given radius (eight neighbours, no
/// cutting of blocked corners), with the path pulled straight wherever the disc can go straight. A
/// destination that cannot be reached gives the path to the reachable point closest to it. One finder
/// serves every agent on its grid: its buffers are made once, so a search allocates nothing (the caller's
/// list keeps its capacity).
/// </summary>
public sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;

    // Slightly over-weighted distance to the goal: among equal paths the search follows the straightest.
    private const float TieBreak = 1.001f;

    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepZ = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly WalkableGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _heapPos;
    // Room for a path across a large surface, so the first long search in play does not grow it.
    private readonly List<int> _cells = new(1024);
    private int _heapCount;
    private int _search;

    public GridPathFinder(WalkableGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        int cells = grid.Width * grid.Height;
        _cost = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _heap = new int[cells];
        _heapKey = new float[cells];
        _heapPos = new int[cells];
    }

    public WalkableGrid Grid => _grid;

    /// <summary>Cells the last search took off its open list.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds the way for a disc of <paramref name="radius"/> from <paramref name="start"/> to
    /// <paramref name="destination"/> and writes its corners (the start first, heights of the start) into
    /// <paramref name="corners"/>. A start or destination off the surface is taken to its closest point
    /// within <paramref name="snapDistance"/>.
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 destination, float radius, List<Vector3> corners, float snapDistance = 10f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        if (!_grid.TryClosestPoint(start, radius, snapDistance, out var from))
        {
            return PathStatus.Invalid;
        }

        bool goalOnSurface = _grid.TryClosestPoint(destination, radius, snapDistance, out var to);
        if (!goalOnSurface)
        {
            to = destination;
        }

        to.Y = from.Y;
        if (!TryPassableCell(from, radius, out int startCell))
        {
            return PathStatus.Invalid;
        }

        // Straight there when the disc fits all the way: no search at all.
        if (goalOnSurface && _grid.IsClear(from, to, radius))
        {
            corners.Add(from);
            corners.Add(to);
            LastExpanded = 0;
            return PathStatus.Complete;
        }

        if (!TryPassableCell(to, radius, out int goalCell))
        {
            // Off the ground and out of reach: head for it as far as the ground goes.
            _grid.TryGetCell(new Vector2(to.X, to.Z), out int gx, out int gz);
            goalCell = (gz * _grid.Width) + gx;
        }

        int end = Search(startCell, goalCell, radius, out bool reached);
        bool complete = reached && goalOnSurface;

        // The cells from the end back to the start, then the corners from the start on.
        _cells.Clear();
        for (int c = end; c != startCell; c = _parent[c])
        {
            _cells.Add(c);
        }

        // Only the cells where the way turns: the straight runs between them add nothing.
        corners.Add(from);
        for (int i = _cells.Count - 1; i >= 1; i--)
        {
            int before = i + 1 < _cells.Count ? _cells[i + 1] : startCell;
            if (_cells[i] - before != _cells[i - 1] - _cells[i])
            {
                corners.Add(CellPoint(_cells[i], from.Y));
            }
        }

        corners.Add(complete ? to : CellPoint(end, from.Y));
        Smooth(corners, radius);
        return complete ? PathStatus.Complete : PathStatus.Partial;
    }

    /// <summary>Length of a path along its corners.</summary>
    public static float Length(IReadOnlyList<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return length;
    }

    private Vector3 CellPoint(int cell, float y)
    {
        var c = _grid.CellCenter(cell % _grid.Width, cell / _grid.Width);
        return new Vector3(c.X, y, c.Y);
    }

    private bool Passable(int x, int z, float radius) =>
        x >= 0 && z >= 0 && x < _grid.Width && z < _grid.Height && _grid.CellDistance(x, z) >= radius;

    private bool TryPassableCell(Vector3 p, float radius, out int cell)
    {
        _grid.TryGetCell(new Vector2(p.X, p.Z), out int x, out int z);
        cell = (z * _grid.Width) + x;
        if (Passable(x, z, radius))
        {
            return true;
        }

        // The point fits, its cell's centre just misses: take the best neighbour.
        float best = float.MinValue;
        for (int k = 0; k < StepX.Length; k++)
        {
            int nx = x + StepX[k];
            int nz = z + StepZ[k];
            if (Passable(nx, nz, radius) && _grid.CellDistance(nx, nz) > best)
            {
                best = _grid.CellDistance(nx, nz);
                cell = (nz * _grid.Width) + nx;
            }
        }

        return best > float.MinValue;
    }

    // A* from start to goal; returns the goal, or when it cannot be reached the explored cell nearest to it.
    private int Search(int start, int goal, float radius, out bool reached)
    {
        NextSearch();
        int width = _grid.Width;
        int goalX = goal % width;
        int goalZ = goal / width;
        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = start;
        _seen[start] = _search;
        PushOrDecrease(start, true, Heuristic(start % width, start / width, goalX, goalZ));
        int nearest = start;
        float nearestH = float.MaxValue;
        int expanded = 0;
        reached = false;
        while (_heapCount > 0)
        {
            int current = Pop();
            _closed[current] = _search;
            expanded++;
            if (current == goal)
            {
                reached = true;
                nearest = current;
                break;
            }

            int cx = current % width;
            int cz = current / width;
            float h = Heuristic(cx, cz, goalX, goalZ);
            if (h < nearestH)
            {
                nearestH = h;
                nearest = current;
            }

            for (int k = 0; k < StepX.Length; k++)
            {
                int nx = cx + StepX[k];
                int nz = cz + StepZ[k];
                if (!Passable(nx, nz, radius))
                {
                    continue;
                }

                // A diagonal step needs both cells beside it free, so it never clips a blocked corner.
                bool diagonal = k >= 4;
                if (diagonal && (!Passable(cx + StepX[k], cz, radius) || !Passable(cx, cz + StepZ[k], radius)))
                {
                    continue;
                }

                int next = (nz * width) + nx;
                if (_closed[next] == _search)
                {
                    continue;
                }

                float cost = _cost[current] + (diagonal ? Diagonal : 1f);
                bool isNew = _seen[next] != _search;
                if (!isNew && cost >= _cost[next])
                {
                    continue;
                }

                _seen[next] = _search;
                _cost[next] = cost;
                _parent[next] = current;
                PushOrDecrease(next, isNew, cost + (Heuristic(nx, nz, goalX, goalZ) * TieBreak));
            }
        }

        LastExpanded = expanded;
        return nearest;
    }

    // Octile distance in cells.
    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        int dx = Math.Abs(x - goalX);
        int dz = Math.Abs(z - goalZ);
        return dx > dz ? dx + ((Diagonal - 1f) * dz) : dz + ((Diagonal - 1f) * dx);
    }

    private void NextSearch()
    {
        if (_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 0;
        }

        _search++;
    }

    // Drops every corner the disc can skip by going straight from the last corner kept.
    private void Smooth(List<Vector3> corners, float radius)
    {
        if (corners.Count < 3)
        {
            return;
        }

        int kept = 0;
        int i = 1;
        while (i < corners.Count - 1)
        {
            if (_grid.IsClear(corners[kept], corners[i + 1], radius))
            {
                i++;
                continue;
            }

            corners[++kept] = corners[i];
            i++;
        }

        corners[++kept] = corners[^1];
        corners.RemoveRange(kept + 1, corners.Count - kept - 1);
    }

    // A binary min-heap of cells by key that knows where each cell sits, so a cheaper way to a cell moves it up
    // instead of adding it twice: the heap never holds more than the grid's cells.
    private void PushOrDecrease(int cell, bool isNew, float key)
    {
        int i = isNew || _heapPos[cell] < 0 ? _heapCount++ : _heapPos[cell];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            Place(i, _heap[parent], _heapKey[parent]);
            i = parent;
        }

        Place(i, cell, key);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        int last = --_heapCount;
        if (last == 0)
        {
            return top;
        }

        int cell = _heap[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= last)
            {
                break;
            }

            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= key)
            {
                break;
            }

            Place(i, _heap[child], _heapKey[child]);
            i = child;
        }

        Place(i, cell, key);
        return top;
    }

    private void Place(int at, int cell, float key)
    {
        _heap[at] = cell;
        _heapKey[at] = key;
        _heapPos[cell] = at;
    }
}
