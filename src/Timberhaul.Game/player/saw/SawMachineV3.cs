using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A spinning stack of spiked disks: the disks spread over <see cref="stackLength"/> (up the column when
/// <see cref="isVertical"/>, else across), each with its spikes fanned evenly around the stack's axis.
/// </summary>
public sealed class SawMachineV3 : SawMachine
{
    public Prefab? sawDiskPrefab;

    public Prefab? sawSpikePrefab;

    /// <summary>Disks stacked along y and spikes turned about y; otherwise along and about x.</summary>
    public bool isVertical = true;

    /// <summary>Length the disks spread over.</summary>
    public float stackLength = 1.2f;

    /// <summary>Turn of the first spike, in degrees.</summary>
    public float angleOffset;

    /// <summary>Parent of the disks; the object that spins.</summary>
    public Transform? sawGroup;

    public override void UpdateSawLevel()
    {
        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        PutAwayDisksNow();
        RemoveOthersNow(sawGroup);
        if (sawGroup == null || sawDiskPrefab == null)
        {
            return;
        }

        for (int d = 0; d < growth.Cols; d++)
        {
            float offset = SawSpacing.Centered(d, growth.Cols, stackLength);
            var disk = TakeDisk(sawDiskPrefab, sawGroup, isVertical ? new Vector3(0f, offset, 0f) : new Vector3(offset, 0f, 0f), string.Empty);
            for (int s = 0; s < growth.Rows; s++)
            {
                float angle = (360f / growth.Rows * s) + angleOffset;
                var turn = isVertical ? MathUtil.Euler(0f, angle, 0f) : MathUtil.Euler(angle, 0f, 0f);
                SpawnSaw(sawSpikePrefab, disk.Transform, Vector3.Zero, turn);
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

    protected override void Update() => sawGroup?.Rotate(baseRotateAxis * (currBaseRotSpeed * Time.DeltaTime));
}
