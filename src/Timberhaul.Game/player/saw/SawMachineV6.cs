using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A rotor of blade disks on a beam, split by a middle gap where the arm holds it: columns + 1 disks paired
/// out from the gap, each with row-many blades fanned about the beam; the beam grows with the disks.
/// </summary>
public sealed class SawMachineV6 : SawMachine
{
    public Prefab? sawDiskPrefab;

    public Prefab? sawSpikePrefab;

    /// <summary>Gap on the centre line between the two halves.</summary>
    public float middleGapWidth = 0.2f;

    /// <summary>Distance between neighbouring disks.</summary>
    public float diskWidth = 0.1f;

    /// <summary>Beam x scale with no disk pairs.</summary>
    public float beamScaleBase = 0.11f;

    /// <summary>Beam x scale added per disk pair.</summary>
    public float beamScaleFactor = 0.15f;

    public Transform? diskBeam;

    /// <summary>Parent of the disks; the object that spins.</summary>
    public Transform? sawGroup;

    public override void UpdateSawLevel()
    {
        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        PutAwayDisksNow();
        RemoveOthersNow(sawGroup);
        if (diskBeam != null)
        {
            var s = diskBeam.LocalScale;
            diskBeam.LocalScale = new Vector3(beamScaleBase + (beamScaleFactor * ((growth.Cols + 2) / 2)), s.Y, s.Z);
        }

        if (sawGroup == null || sawDiskPrefab == null)
        {
            return;
        }

        for (int i = 0; i <= growth.Cols; i++)
        {
            var disk = TakeDisk(sawDiskPrefab, sawGroup, new Vector3(SawSpacing.Paired(i, diskWidth, middleGapWidth), 0f, 0f), string.Empty);
            for (int j = 0; j < growth.Rows; j++)
            {
                SpawnSaw(sawSpikePrefab, disk.Transform, Vector3.Zero, MathUtil.Euler(360f / growth.Rows * j, 0f, 0f));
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
