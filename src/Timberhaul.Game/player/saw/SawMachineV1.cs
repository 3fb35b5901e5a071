using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A rack of circular blades: rows stacked over the rack's height, columns a twelfth of its width apart
/// with every other column lifted. While the blades do not fill the rack, the whole group sweeps from side
/// to side across it.
/// </summary>
public sealed class SawMachineV1 : SawMachine
{
    /// <summary>Column slots across <see cref="sawBaseWidth"/>.</summary>
    public const int ColumnSlots = 11;

    /// <summary>Left edge inset of the first column.</summary>
    public const float ColumnInset = 0.047f;

    public Prefab? sawPartPrefab;

    /// <summary>Parent of the blades; the object that slides.</summary>
    public Transform? sawGroup;

    /// <summary>Height the rows spread over.</summary>
    public float sawBaseHeight = 0.6f;

    /// <summary>Width of the rack the columns fill.</summary>
    public float sawBaseWidth = 1.1f;

    /// <summary>Lift of every even column.</summary>
    public float sawOffsetY = 0.3f;

    /// <summary>Slide speed in units per second.</summary>
    public float sawMoveAnimSpeed = 1f;

    /// <summary>With more columns than this the group stands still.</summary>
    public int maxShowAnimSawNum = 10;

    /// <summary>Current slide offset.</summary>
    public float sawMoveDist;

    /// <summary>Largest slide offset for the current column count.</summary>
    public float maxSawMoveDist;

    public int currSawColNum;

    /// <summary>Sliding towards <see cref="maxSawMoveDist"/> while set.</summary>
    public bool sawMoveDir = true;

    /// <summary>Depth stagger between neighbouring blades, so overlapping blades never share a plane.</summary>
    public float bladeStaggerZ = 0.03f;

    /// <summary>The local x of column <paramref name="index"/> before the slide.</summary>
    public float ColumnX(int index) => (-sawBaseWidth / 2f) + ColumnInset + (sawBaseWidth / ColumnSlots * index);

    public override void UpdateSawLevel()
    {
        var growth = CurrentGrowth();
        PutAwaySawPartsNow();
        currSawColNum = growth.Cols;
        maxSawMoveDist = (1f - ((float)growth.Cols / ColumnSlots)) * sawBaseWidth;
        sawMoveDist = 0f;
        if (sawGroup == null)
        {
            return;
        }

        if (growth.Cols > maxShowAnimSawNum)
        {
            var p = sawGroup.LocalPosition;
            sawGroup.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }

        for (int row = 0; row < growth.Rows; row++)
        {
            float y = SawSpacing.Centered(row, growth.Rows, sawBaseHeight);
            for (int col = 0; col < growth.Cols; col++)
            {
                float lift = col % 2 == 0 ? sawOffsetY : 0f;
                float z = bladeStaggerZ * ((col + (2 * row)) % 4);
                SpawnSaw(sawPartPrefab, sawGroup, new Vector3(ColumnX(col), y + lift, z), Quaternion.Identity);
            }
        }

        InitSaws(growth);
    }

    public override void AddSawBuff(int baseNum) => AddSawBuffCopies(baseNum);

    protected override void CollectSawGroups(List<GameObject> groups)
    {
        if (sawGroup != null)
        {
            groups.Add(sawGroup.GameObject);
        }
    }

    protected override void Update()
    {
        if (sawGroup == null || currSawColNum > maxShowAnimSawNum)
        {
            return;
        }

        float step = sawMoveAnimSpeed * Time.DeltaTime;
        sawMoveDist += sawMoveDir ? step : -step;
        if (sawMoveDir && sawMoveDist > maxSawMoveDist)
        {
            sawMoveDir = false;
        }
        else if (!sawMoveDir && sawMoveDist < 0f)
        {
            sawMoveDir = true;
        }

        var p = sawGroup.LocalPosition;
        sawGroup.LocalPosition = new Vector3(sawMoveDist, p.Y, p.Z);
    }
}
