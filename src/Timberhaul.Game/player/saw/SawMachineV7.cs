using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A double toothed drum split by a middle gap: columns + 1 rings of teeth paired out from the gap, row-many
/// teeth per ring. The whole drum model spins, the teeth with it.
/// </summary>
public sealed class SawMachineV7 : SawMachine
{
    public Prefab? sawSpikePrefab;

    /// <summary>Gap on the centre line between the two drums.</summary>
    public float middleGapWidth = 0.2f;

    /// <summary>Distance between neighbouring rings of teeth.</summary>
    public float diskWidth = 0.1f;

    /// <summary>The drum model that spins; the saw group sits inside it.</summary>
    public Transform? rotateModel;

    /// <summary>Parent of the rings of teeth.</summary>
    public Transform? sawGroup;

    public override void UpdateSawLevel()
    {
        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        PutAwayDisksNow();
        RemoveOthersNow(sawGroup);
        if (sawGroup == null)
        {
            return;
        }

        for (int i = 0; i <= growth.Cols; i++)
        {
            var holder = TakeDisk(null, sawGroup, new Vector3(SawSpacing.Paired(i, diskWidth, middleGapWidth), 0f, 0f), "SawDisk");
            holder.Transform.LocalScale = Vector3.One;
            for (int j = 0; j < growth.Rows; j++)
            {
                SpawnSaw(sawSpikePrefab, holder.Transform, Vector3.Zero, MathUtil.Euler(360f / growth.Rows * j, 0f, 0f));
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

    protected override void Update() => rotateModel?.Rotate(baseRotateAxis * (currBaseRotSpeed * Time.DeltaTime));
}
