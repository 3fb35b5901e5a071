using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A row of chainsaw bars. Their teeth ride on belt position markers that run around a two-pulley loop
/// tilted down by <see cref="beltRotateAngle"/>, and each bar's chain stripes scroll at the belt speed.
/// </summary>
public sealed class SawMachineV4 : SawMachine
{
    /// <summary>Width the bars spread over.</summary>
    public float machineWidth = 1.2f;

    /// <summary>Rear pulley centre.</summary>
    public Transform? beltCenter1;

    /// <summary>Front pulley centre.</summary>
    public Transform? beltCenter2;

    /// <summary>Parent of the belt position markers, put on the rear pulley.</summary>
    public Transform? beltPosGroup;

    /// <summary>The markers the teeth ride on, evenly spaced along the loop.</summary>
    public List<Transform?> beltPosList = new();

    public float beltRadius = 0.2f;

    /// <summary>Downward tilt of the whole loop, in degrees.</summary>
    public float beltRotateAngle = 40f;

    /// <summary>Chain stripe speed per unit of belt speed.</summary>
    public float beltSpeedFactor = 0.5f;

    public float param1;

    /// <summary>Distance the belt has run.</summary>
    public float beltProgress;

    /// <summary>Distance between the pulleys.</summary>
    public float len;

    /// <summary>Length of the loop.</summary>
    public float L;

    /// <summary>Loop distance between two markers.</summary>
    public float deltaL;

    /// <summary>Template of one bar: first child the bar, second child the chain whose stripes scroll.</summary>
    public Prefab? sawDiskPrefab;

    /// <summary>Template of one tooth.</summary>
    public Prefab? sawSpikePrefab;

    /// <summary>Parent of the bars.</summary>
    public Transform? sawGroup;

    private bool _beltReady;

    /// <summary>
    /// The pose on the loop at distance <paramref name="distance"/> from the start of the upper run: the point
    /// (in the marker group's space, pulley 1 at the origin, pulley 2 <paramref name="pulleyGap"/> ahead) and
    /// the angle about x, in degrees, that turns a tooth's up direction outward.
    /// </summary>
    public static void BeltPose(float distance, float pulleyGap, float radius, float tiltDegrees, out Vector3 point, out float eulerX)
    {
        float bend = MathF.PI * radius;
        float loop = 2f * (pulleyGap + bend);
        float d = distance % loop;
        if (d < 0f)
        {
            d += loop;
        }

        Vector3 p;
        float angle;
        if (d < pulleyGap)
        {
            p = new Vector3(0f, radius, d);
            angle = 0f;
        }
        else if (d < pulleyGap + bend)
        {
            float theta = (d - pulleyGap) / radius;
            p = new Vector3(0f, radius * MathF.Cos(theta), pulleyGap + (radius * MathF.Sin(theta)));
            angle = theta * MathUtil.Rad2Deg;
        }
        else if (d < (2f * pulleyGap) + bend)
        {
            p = new Vector3(0f, -radius, (2f * pulleyGap) + bend - d);
            angle = 180f;
        }
        else
        {
            float theta = (d - ((2f * pulleyGap) + bend)) / radius;
            p = new Vector3(0f, -radius * MathF.Cos(theta), -radius * MathF.Sin(theta));
            angle = (theta * MathUtil.Rad2Deg) + 180f;
        }

        // The whole loop is tilted about x, so the teeth turn by the same angle as the points.
        point = Vector3.Transform(p, Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathUtil.Deg2Rad));
        eulerX = angle + tiltDegrees;
    }

    /// <summary>Measures the loop from the pulley markers; called on start, and by a rebuild that comes first.</summary>
    public void SetupBelt()
    {
        if (beltCenter1 == null || beltCenter2 == null)
        {
            return;
        }

        if (beltPosGroup != null)
        {
            beltPosGroup.Position = beltCenter1.Position;
        }

        len = Vector3.Distance(beltCenter1.LocalPosition, beltCenter2.LocalPosition);
        L = 2f * (len + (MathF.PI * beltRadius));
        int markers = MarkerCount();
        deltaL = markers > 0 ? L / markers : 0f;
        for (int i = 0; i < markers; i++)
        {
            var renderer = beltPosList[i]!.GameObject.GetComponent<MeshRenderer>();
            if (renderer != null)
            {
                renderer.Enabled = false;
            }
        }

        _beltReady = true;
        LayoutBelt();
    }

    /// <summary>Puts every marker at its place on the loop for the current progress.</summary>
    public void LayoutBelt()
    {
        if (!_beltReady || L <= 0f)
        {
            return;
        }

        for (int i = 0; i < beltPosList.Count; i++)
        {
            var marker = beltPosList[i];
            if (marker == null)
            {
                break;
            }

            BeltPose((deltaL * i) + beltProgress, len, beltRadius, beltRotateAngle, out var point, out float eulerX);
            marker.SetLocalPositionAndRotation(point, Quaternion.CreateFromAxisAngle(Vector3.UnitX, eulerX * MathUtil.Deg2Rad));
        }
    }

    public override void UpdateSawLevel()
    {
        if (!_beltReady)
        {
            SetupBelt();
        }

        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        PutAwayDisksNow();
        RemoveOthersNow(sawGroup);
        int markers = MarkerCount();
        for (int i = 0; i < markers; i++)
        {
            RemoveOthersNow(beltPosList[i]);
        }
        if (sawGroup == null || sawDiskPrefab == null)
        {
            return;
        }

        int teeth = Math.Min(growth.Rows, markers);
        var chainSpeed = new Vector2(0f, currBaseRotSpeed * beltSpeedFactor);
        for (int d = 0; d < growth.Cols; d++)
        {
            float x = SawSpacing.Centered(d, growth.Cols, machineWidth);
            var bar = TakeDisk(sawDiskPrefab, sawGroup, new Vector3(x, 0f, 0f), string.Empty);
            if (bar.Transform.ChildCount > 1)
            {
                var chain = bar.Transform.GetChild(1).GameObject.GetComponent<MeshRenderer>();
                if (chain?.Material != null)
                {
                    chain.Material.SpeedUV = chainSpeed;
                }
            }

            for (int s = 0; s < teeth; s++)
            {
                SpawnSaw(sawSpikePrefab, beltPosList[s]!, new Vector3(x, 0f, 0f), Quaternion.Identity);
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

    /// <summary>The teeth hang under the belt markers, not under the bars.</summary>
    protected override void CollectSaws(List<GameObject> groups, List<SawPart> saws)
    {
        int markers = MarkerCount();
        for (int i = 0; i < markers; i++)
        {
            beltPosList[i]!.GameObject.GetComponentsInChildren(saws, includeInactive: true);
        }
    }

    protected override void Start()
    {
        if (!_beltReady)
        {
            SetupBelt();
        }
    }

    protected override void Update()
    {
        beltProgress += currBaseRotSpeed * Time.DeltaTime;
        LayoutBelt();
        if (beltProgress > L * 10000f)
        {
            beltProgress -= L * 10000f;
        }
    }

    /// <summary>Markers up to the first missing one.</summary>
    private int MarkerCount()
    {
        int count = 0;
        while (count < beltPosList.Count && beltPosList[count] != null)
        {
            count++;
        }

        return count;
    }
}
