namespace Timberhaul.Game.World.Trees;

/// <summary>
/// A uniform grid over the tree slots on the ground plane, so a window query visits only the cells it
/// overlaps instead of every slot. Built once per field; queries never allocate.
/// </summary>
public sealed class TreeSlotGrid
{
    /// <summary>Cells along one axis at most: a slot far off the field widens the cells instead of growing the grid.</summary>
    public const int MaxCellsPerAxis = 1024;

    private readonly float _baseCellSize;
    private int[] _cellStart = new int[1];
    private int[] _cellSlots = Array.Empty<int>();

    public TreeSlotGrid(float cellSize = 8f)
    {
        _baseCellSize = cellSize > 0f ? cellSize : 8f;
        CellSize = _baseCellSize;
    }

    /// <summary>The cell edge: the size asked for, or wider when the slots spread over more than <see cref="MaxCellsPerAxis"/> cells.</summary>
    public float CellSize { get; private set; }

    public int CellsX { get; private set; }

    public int CellsZ { get; private set; }

    public float MinX { get; private set; }

    public float MinZ { get; private set; }

    public int SlotCount { get; private set; }

    /// <summary>Buckets slots by their local x and z.</summary>
    public void Build(ReadOnlySpan<float> xs, ReadOnlySpan<float> zs)
    {
        if (xs.Length != zs.Length)
        {
            throw new ArgumentException("Every slot needs an x and a z.");
        }

        int n = xs.Length;
        SlotCount = n;
        if (n == 0)
        {
            CellsX = CellsZ = 0;
            _cellStart = new int[1];
            _cellSlots = Array.Empty<int>();
            return;
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, xs[i]);
            maxX = MathF.Max(maxX, xs[i]);
            minZ = MathF.Min(minZ, zs[i]);
            maxZ = MathF.Max(maxZ, zs[i]);
        }

        MinX = minX;
        MinZ = minZ;
        double span = Math.Max((double)maxX - minX, (double)maxZ - minZ);
        CellSize = (float)Math.Max(_baseCellSize, span / (MaxCellsPerAxis - 1));
        CellsX = CellsAlong((double)maxX - minX);
        CellsZ = CellsAlong((double)maxZ - minZ);
        int cells = CellsX * CellsZ;
        var counts = new int[cells + 1];
        var cellOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            int c = CellIndex(xs[i], zs[i]);
            cellOf[i] = c;
            counts[c + 1]++;
        }

        for (int c = 0; c < cells; c++)
        {
            counts[c + 1] += counts[c];
        }

        _cellStart = counts;
        _cellSlots = new int[n];
        var fill = new int[cells];
        for (int i = 0; i < n; i++)
        {
            int c = cellOf[i];
            _cellSlots[_cellStart[c] + fill[c]++] = i;
        }
    }

    /// <summary>
    /// The inclusive cell range covering [xMin, xMax] × [zMin, zMax], clamped to the grid; false when the
    /// rectangle misses the grid or the grid is empty.
    /// </summary>
    public bool GetCellRange(float xMin, float xMax, float zMin, float zMax, out int cx0, out int cx1, out int cz0, out int cz1)
    {
        cx0 = cx1 = cz0 = cz1 = 0;
        if (SlotCount == 0 || !(xMax >= xMin) || !(zMax >= zMin))
        {
            return false;
        }

        float fx0 = MathF.Floor((xMin - MinX) / CellSize);
        float fx1 = MathF.Floor((xMax - MinX) / CellSize);
        float fz0 = MathF.Floor((zMin - MinZ) / CellSize);
        float fz1 = MathF.Floor((zMax - MinZ) / CellSize);
        if (fx1 < 0f || fz1 < 0f || fx0 >= CellsX || fz0 >= CellsZ)
        {
            return false;
        }

        cx0 = (int)MathF.Max(fx0, 0f);
        cx1 = (int)MathF.Min(fx1, CellsX - 1);
        cz0 = (int)MathF.Max(fz0, 0f);
        cz1 = (int)MathF.Min(fz1, CellsZ - 1);
        return true;
    }

    /// <summary>The slot indices in one cell.</summary>
    public ReadOnlySpan<int> CellSlots(int cx, int cz)
    {
        int c = (cz * CellsX) + cx;
        return _cellSlots.AsSpan(_cellStart[c], _cellStart[c + 1] - _cellStart[c]);
    }

    private int CellsAlong(double span) => (int)Math.Clamp((span / CellSize) + 1d, 1d, MaxCellsPerAxis);

    private int CellIndex(float x, float z)
    {
        int cx = Math.Clamp((int)((x - MinX) / CellSize), 0, CellsX - 1);
        int cz = Math.Clamp((int)((z - MinZ) / CellSize), 0, CellsZ - 1);
        return (cz * CellsX) + cx;
    }
}
