using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// Two counter-rotating rotor heads, each carrying rings of small spinning blades: ring size from the
/// columns, stacked layers from the rows. Every blade exists once on each head.
/// </summary>
public sealed class SawMachineV2 : SawMachine
{
    public Prefab? sawPartPrefab;

    /// <summary>Blades of the first head; its parent spins forwards.</summary>
    public Transform? sawGroup1;

    /// <summary>Blades of the second head; its parent spins backwards.</summary>
    public Transform? sawGroup2;

    /// <summary>Height between two layers of blades at size 1.</summary>
    public float sawInterval = 0.03f;

    /// <summary>Radius of the blade rings.</summary>
    public float baseRadius = 0.5f;

    /// <summary>Angle of the first ring position, in degrees.</summary>
    public float angleOffset;

    public override void UpdateSawLevel()
    {
        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        RemoveOthersNow(sawGroup1);
        RemoveOthersNow(sawGroup2);
        if (sawGroup1 == null || sawGroup2 == null || growth.Cols <= 0)
        {
            return;
        }

        for (int i = 0; i < growth.Cols; i++)
        {
            float theta = ((360f / growth.Cols * i) + angleOffset) * MathUtil.Deg2Rad;
            for (int j = 0; j < growth.Rows; j++)
            {
                var position = new Vector3(baseRadius * MathF.Cos(theta), sawInterval * j * growth.Scale, baseRadius * MathF.Sin(theta));
                SpawnSaw(sawPartPrefab, sawGroup1, position, Quaternion.Identity);
                SpawnSaw(sawPartPrefab, sawGroup2, position, Quaternion.Identity);
            }
        }

        InitSaws(growth);
    }

    public override void AddSawBuff(int baseNum) => AddSawBuffCopies(baseNum);

    protected override void CollectSawGroups(List<GameObject> groups)
    {
        if (sawGroup1 != null)
        {
            groups.Add(sawGroup1.GameObject);
        }

        if (sawGroup2 != null)
        {
            groups.Add(sawGroup2.GameObject);
        }
    }

    protected override void Start() => Log.Debug("Start");

    protected override void Update()
    {
        float angle = currBaseRotSpeed * Time.DeltaTime;
        sawGroup1?.Parent?.Rotate(baseRotateAxis * angle);
        sawGroup2?.Parent?.Rotate(baseRotateAxis * -angle);
    }
}
