using System.Numerics;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The authored tree field of one island (content/maps/level_NNN_trees.json): the weight texture, the field's
/// size and centre on the map, the jitter, the reserved spots kept clear and the areas with their kinds.
/// </summary>
public sealed class TreeFieldLayout
{
    /// <summary>Name of the weight texture under content/maps, without ".png".</summary>
    public string weightTexture = string.Empty;

    /// <summary>Field size along x.</summary>
    public float width = 100f;

    /// <summary>Field size along z.</summary>
    public float length = 100f;

    /// <summary>Centre of the field, local to the map.</summary>
    public Vector3 center;

    public bool isRandomPos = true;

    public float maxRandomRadius = 2f;

    public float spaceRadius = 3f;

    public float baseTreeRadius = 0.5f;

    /// <summary>Spots (local to the map) where no tree may grow within the keep-out radius: the landing, the truck's start.</summary>
    public List<Vector3> reserved = new();

    /// <summary>Up to four areas: red, green, blue and white pixels of the weight texture.</summary>
    public List<TreeFieldLayoutArea> areas = new();

    /// <summary>
    /// Sets a map's tree field up from this layout (before the objects wake): the tree manager's tuning and
    /// areas, with kinds resolved for island <paramref name="level"/>, and the map's reserved spots.
    /// </summary>
    public void ApplyTo(MapManager? map, TreeManager treeManager, int level)
    {
        ArgumentNullException.ThrowIfNull(treeManager);
        treeManager.weightTexName = weightTexture ?? string.Empty;
        treeManager.width = Positive(width, 100f);
        treeManager.length = Positive(length, 100f);
        treeManager.treePosOffset = center;
        treeManager.isRandomPos = isRandomPos;
        treeManager.maxRandomRadius = MathF.Max(0f, maxRandomRadius);
        treeManager.spaceRadius = MathF.Max(0f, spaceRadius);
        treeManager.baseTreeRadius = MathF.Max(0f, baseTreeRadius);
        treeManager.areaList.Clear();
        if (areas != null)
        {
            for (int a = 0; a < areas.Count && a < TreeFieldGenerator.MaxAreas; a++)
            {
                treeManager.areaList.Add(ToArea(areas[a], level));
            }

            if (areas.Count > TreeFieldGenerator.MaxAreas)
            {
                Log.Error($"[TreeFieldLayout] {weightTexture}: only {TreeFieldGenerator.MaxAreas} areas are read");
            }
        }

        if (map != null && reserved != null)
        {
            map.reservedLocalPositions.AddRange(reserved);
        }
    }

    private static float Positive(float value, float fallback) => float.IsFinite(value) && value > 0f ? value : fallback;

    private TreeAreaData ToArea(TreeFieldLayoutArea? area, int level)
    {
        var data = new TreeAreaData();
        if (area == null)
        {
            return data;
        }

        data.treeGap = Positive(area.treeGap, 4f);
        data.randomIntensity = float.IsFinite(area.randomIntensity) ? Math.Clamp(area.randomIntensity, 0f, 2f) : 0.5f;
        foreach (var kind in area.trees ?? new List<TreeFieldLayoutKind>())
        {
            if (kind == null)
            {
                continue;
            }

            if (!Enum.TryParse(kind.look, ignoreCase: true, out TreeLook look) || !Enum.IsDefined(look))
            {
                Log.Error($"[TreeFieldLayout] {weightTexture}: unknown tree look \"{kind.look}\"");
                continue;
            }

            int kindLevel = kind.level >= 0 ? kind.level : level;
            data.treeSpawnDataList.Add(new TreeSpawnData { treeId = TreeCatalog.KindId(kindLevel, look), weight = kind.weight });
        }

        return data;
    }
}
