using System.Globalization;
using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// A toothed drum: <see cref="maxGroupNum"/> spike groups evenly around the drum, the first columns-many of
/// them filled with row-many teeth at the poses of the group template, in the order of
/// <see cref="spikeSeqIdList"/>. The drum spins.
/// </summary>
public sealed class SawMachineV5 : SawMachine
{
    public Prefab? spikePrefab;

    /// <summary>Template whose children mark the tooth poses of one group.</summary>
    public GameObject? spikeGroupPrefab;

    /// <summary>Groups around the drum.</summary>
    public int maxGroupNum = 11;

    /// <summary>Turn of the first group, in degrees.</summary>
    public float angleOffset;

    /// <summary>Pose numbers in the order the teeth of a group take them.</summary>
    public List<int> spikeSeqIdList = new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    /// <summary>The poses read from the group template.</summary>
    public List<SpikePose> spikePoseList = new();

    public bool isInited;

    /// <summary>The drum; the object that spins.</summary>
    public Transform? sawGroup;

    private readonly List<Transform> _spikeGroups = new();

    /// <summary>The empty spike groups around the drum, after set-up.</summary>
    public IReadOnlyList<Transform> SpikeGroups => _spikeGroups;

    public override void UpdateSawLevel()
    {
        Setup();
        var growth = CurrentGrowth();
        currBaseRotSpeed = growth.GroupSpin;
        PutAwaySawPartsNow();
        int groups = Math.Min(growth.Cols, _spikeGroups.Count);
        for (int g = 0; g < groups; g++)
        {
            for (int s = 0; s < growth.Rows; s++)
            {
                if (s >= spikeSeqIdList.Count)
                {
                    break;
                }

                int pose = spikeSeqIdList[s];
                if (pose < 0 || pose >= spikePoseList.Count)
                {
                    break;
                }

                SpawnSaw(spikePrefab, _spikeGroups[g], spikePoseList[pose].LocalPosition, spikePoseList[pose].LocalRotation);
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

    protected override void Start() => Setup();

    protected override void Update() => sawGroup?.Rotate(baseRotateAxis * (currBaseRotSpeed * Time.DeltaTime));

    /// <summary>Once: hide the template, read its poses and make the empty groups around the drum.</summary>
    private void Setup()
    {
        if (isInited)
        {
            return;
        }

        isInited = true;
        if (spikeGroupPrefab != null)
        {
            spikeGroupPrefab.SetActive(false);
            spikePoseList.Clear();
            var template = spikeGroupPrefab.Transform;
            for (int i = 0; i < template.ChildCount; i++)
            {
                var child = template.GetChild(i);
                spikePoseList.Add(new SpikePose(child.LocalPosition, child.LocalRotation));
            }
        }

        if (sawGroup == null || maxGroupNum <= 0)
        {
            return;
        }

        for (int g = 0; g < maxGroupNum; g++)
        {
            var group = new GameObject(string.Format(CultureInfo.InvariantCulture, "SpikeGroup-{0}", g));
            group.Transform.SetParent(sawGroup, false);
            group.Transform.SetLocalPositionAndRotation(Vector3.Zero, MathUtil.Euler((360f / maxGroupNum * g) + angleOffset, 0f, 0f));
            _spikeGroups.Add(group.Transform);
        }
    }
}
