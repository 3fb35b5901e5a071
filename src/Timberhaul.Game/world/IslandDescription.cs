namespace Timberhaul.Game.World;

/// <summary>
/// The authored description of one level's island (content/maps/level_NNN.json): its size, the
/// parameters of its outline, its grass patches, its dirt paths and its colours. The map template of
/// the level builds the island's low-poly mesh from it. Missing members keep the defaults below.
/// </summary>
public sealed class IslandDescription
{
    /// <summary>The level this island belongs to (the file name's number).</summary>
    public int level;

    /// <summary>Shown on the world map.</summary>
    public string name = "Island";

    /// <summary>A line for level designers: what makes this island different.</summary>
    public string description = string.Empty;

    /// <summary>Width (x) and length (z) of the island's bounding ellipse, in world units.</summary>
    public IslandSize size = new();

    /// <summary>The shape of the coastline.</summary>
    public IslandOutline outline = new();

    /// <summary>Width of the sand rim between the waterline and the grass, in world units.</summary>
    public float beachWidth = 3f;

    /// <summary>Width of the light shallow-water band around the island, in world units.</summary>
    public float shoreWidth = 4f;

    /// <summary>Darker grass patches scattered over the grass top.</summary>
    public IslandGrass grass = new();

    /// <summary>Dirt paths over the grass.</summary>
    public List<IslandPath> paths = new();

    /// <summary>The island's colours ("#RRGGBB").</summary>
    public IslandColors colors = new();

    /// <summary>
    /// Hot-air transport stations as [u, v] island coordinates (like path corners); a map keeps the state of
    /// five at most, and more are a content error.
    /// </summary>
    public List<float[]> stations = new();

    /// <summary>Gem boxes as [u, v] island coordinates (like path corners).</summary>
    public List<float[]> gemBoxes = new();

    /// <summary>Coin boxes the saw breaks for a ripple of coins, as [u, v] island coordinates.</summary>
    public List<float[]> coinBoxes = new();

    /// <summary>Gem mines (wheel games for gems) as [u, v] island coordinates; a map keeps five at most.</summary>
    public List<float[]> gemMines = new();

    /// <summary>Cash boxes (wheel games for cash) as [u, v] island coordinates; a map keeps five at most.</summary>
    public List<float[]> cashBoxes = new();

    /// <summary>Replaces missing parts with defaults and pulls every number into a range the mesh builder handles.</summary>
    public void Sanitize()
    {
        size ??= new IslandSize();
        outline ??= new IslandOutline();
        grass ??= new IslandGrass();
        gemBoxes = Spots(gemBoxes);
        gemMines = Spots(gemMines);
        coinBoxes = Spots(coinBoxes);
        cashBoxes = Spots(cashBoxes);
        paths ??= new List<IslandPath>();
        colors ??= new IslandColors();
        stations ??= new List<float[]>();
        name ??= "Island";
        description ??= string.Empty;

        size.x = Finite(size.x, 60f, 20f, 400f);
        size.z = Finite(size.z, 80f, 20f, 400f);
        outline.points = Math.Clamp(outline.points, 16, 256);
        outline.lobes = Math.Clamp(outline.lobes, 0, 8);
        outline.lobeStrength = Finite(outline.lobeStrength, 0.12f, 0f, 0.4f);
        outline.roughness = Finite(outline.roughness, 0.04f, 0f, 0.2f);
        float smallest = MathF.Min(size.x, size.z);
        beachWidth = Finite(beachWidth, 3f, 0.5f, smallest / 6f);
        shoreWidth = Finite(shoreWidth, 4f, 0.5f, 20f);
        grass.patches = Math.Clamp(grass.patches, 0, 40);
        grass.minRadius = Finite(grass.minRadius, 4f, 0.5f, smallest / 3f);
        grass.maxRadius = Finite(grass.maxRadius, 9f, grass.minRadius, smallest / 2f);
        stations.RemoveAll(static pt => pt is null || pt.Length < 2 || !float.IsFinite(pt[0]) || !float.IsFinite(pt[1]));
        paths.RemoveAll(static p => p is null || p.points is null);
        foreach (var path in paths)
        {
            path.width = Finite(path.width, 2.4f, 0.5f, 8f);
            path.points.RemoveAll(static pt => pt is null || pt.Length < 2 || !float.IsFinite(pt[0]) || !float.IsFinite(pt[1]));
        }
    }

    private static List<float[]> Spots(List<float[]>? spots) =>
        (spots ?? new List<float[]>()).Where(static p => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1])).ToList();

    private static float Finite(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}

/// <summary>Size of an island's bounding ellipse.</summary>
public sealed class IslandSize
{
    /// <summary>Width along x.</summary>
    public float x = 60f;

    /// <summary>Length along z.</summary>
    public float z = 80f;
}

/// <summary>The parameters of a coastline: a wobbly ellipse.</summary>
public sealed class IslandOutline
{
    /// <summary>Seed of the coastline's random wobble; another seed gives another coast.</summary>
    public int seed = 1;

    /// <summary>Corners of the coastline (16 to 256).</summary>
    public int points = 56;

    /// <summary>Number of large bulges and bays (0 for a plain ellipse).</summary>
    public int lobes = 3;

    /// <summary>How far the bulges reach, as a share of the radius (0 to 0.4).</summary>
    public float lobeStrength = 0.12f;

    /// <summary>Small per-corner jitter, as a share of the radius (0 to 0.2).</summary>
    public float roughness = 0.04f;
}

/// <summary>Grass patches of darker green.</summary>
public sealed class IslandGrass
{
    /// <summary>Seed of the patch placement.</summary>
    public int seed = 1;

    /// <summary>Number of patches.</summary>
    public int patches = 6;

    /// <summary>Smallest patch radius, in world units.</summary>
    public float minRadius = 4f;

    /// <summary>Largest patch radius, in world units.</summary>
    public float maxRadius = 9f;
}

/// <summary>A dirt path: a polyline over the island, in island coordinates.</summary>
public sealed class IslandPath
{
    /// <summary>Path width in world units.</summary>
    public float width = 2.4f;

    /// <summary>
    /// Corners as [u, v] pairs from −1 to 1 across the island's width (u, along x) and length (v, along z);
    /// [0, −1] is the landing beside the base ship.
    /// </summary>
    public List<float[]> points = new();
}

/// <summary>The colours of an island.</summary>
public sealed class IslandColors
{
    public string sand = "#F2D49B";

    /// <summary>The sandy cliff below the rim.</summary>
    public string cliff = "#D9B77E";

    public string grass = "#7CC95A";

    public string grassPatch = "#5FAE45";

    public string dirt = "#C89A63";

    /// <summary>The shallow water around the island.</summary>
    public string shore = "#7FD3F0";
}
