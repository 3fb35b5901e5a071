using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Game.Player.Truck;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player;

// The saw machine of the current stage, the truck body of the equipped skin, and their clips.
public sealed partial class PlayerController
{
    public const string CarIdleClip = "Car_idle";
    public const string CarCutClip = "Car_cut";
    public const string BodyIdleClip = "CarBody_idle";
    public const string BodyCutClip = "CarBody_cut";

    /// <summary>Parent of the machine's side-by-side copies (a wide cut).</summary>
    public Transform? sawBaseBuffGroup;

    /// <summary>Parent of the saw machine.</summary>
    public Transform? sawMachineGroup;

    /// <summary>Saw machine per machine stage.</summary>
    public List<SawMachineData> machineDataList = new();

    /// <summary>The machine in use.</summary>
    public SawMachine? currSawMachine;

    /// <summary>Stage whose machine is in use (−1 before the first).</summary>
    public int currMachineStage = -1;

    /// <summary>Body per truck skin sequence number.</summary>
    public List<TruckBodyData> truckBodyDataList = new();

    /// <summary>Bodies made so far, one slot per data entry.</summary>
    public List<TruckBody?>? truckBodyList;

    /// <summary>The body in use.</summary>
    public TruckBody? currTruckBody;

    /// <summary>Name of the truck's clip playing now ("Car_idle" or "Car_cut").</summary>
    public string CurrentClip { get; private set; } = CarIdleClip;

    /// <summary>Picks the machine of the stored stage (the last one beyond the list) and rebuilds its saws from the machine levels.</summary>
    public void UpdateSawMachine()
    {
        if (machineDataList.Count == 0)
        {
            return;
        }

        int stage = Math.Clamp(PlayerPrefsManager.MachineUpgradeStage, 0, machineDataList.Count - 1);
        bool built = false;
        if (stage != currMachineStage)
        {
            built = true;
            currMachineStage = stage;
            if (currSawMachine != null && Component.IsAlive(currSawMachine))
            {
                GameObject.Destroy(currSawMachine.GameObject);
            }

            currSawMachine = null;
            var data = machineDataList[stage];
            if (data.prefab != null)
            {
                var marker = data.pos ?? sawMachineGroup;
                var position = marker?.Position ?? Transform.Position;
                var rotation = marker?.Rotation ?? Transform.Rotation;
                var instance = Engine.Instantiate(data.prefab, position, rotation, sawMachineGroup);
                currSawMachine = instance.GetComponent<SawMachine>();
                if (currSawMachine != null)
                {
                    currSawMachine.sawColor = data.sawColor;
                    currSawMachine.sawBaseBuffGroup = sawBaseBuffGroup;
                }
            }
        }

        if (currSawMachine == null)
        {
            return;
        }

        currSawMachine.GameObject.SetActive(true);
        if (built)
        {
            // A new stage's machine makes the saws of its top levels now, so its purchases build nothing.
            currSawMachine.ReserveStageTop(Economy.UpgradeManager.LevelsPerStage);
        }
        else
        {
            currSawMachine.UpdateSawLevel();
        }
        if (buffEffectList.Count > 1 && buffEffectList[1] is { } rangeEffect && GameObject.IsAlive(rangeEffect))
        {
            rangeEffect.Transform.SetParent(currSawMachine.Transform, true);
        }
    }

    /// <summary>Shows the body of the equipped truck skin and restarts the clips.</summary>
    public void UpdateTruckBody()
    {
        ChangeTruckBody(LinkCurrentTruckSeqId());
        PlayAnim(false);
        PlayAnim(true);
    }

    /// <summary>Puts the equipped driver skin's look on the driver (its sequence number clamped to the list).</summary>
    public void UpdateManModel()
    {
        var renderer = manModel?.GameObject.GetComponent<MeshRenderer>();
        if (renderer == null || manMeshList.Count == 0)
        {
            return;
        }

        renderer.Mesh = manMeshList[Math.Clamp(LinkCurrentManSeqId(), 0, manMeshList.Count - 1)];
    }

    /// <summary>Shows body <paramref name="id"/> (clamped to the list), making it on first use, and moves the driver, chimney and load onto it.</summary>
    public void ChangeTruckBody(int id)
    {
        if (truckBodyDataList.Count == 0)
        {
            return;
        }

        truckBodyList ??= new List<TruckBody?>(new TruckBody?[truckBodyDataList.Count]);
        while (truckBodyList.Count < truckBodyDataList.Count)
        {
            truckBodyList.Add(null);
        }

        id = Math.Clamp(id, 0, truckBodyDataList.Count - 1);
        if (truckBodyList[id] == null || !Component.IsAlive(truckBodyList[id]))
        {
            var data = truckBodyDataList[id];
            if (data.prefab == null)
            {
                return;
            }

            var instance = Engine.Instantiate(data.prefab, carModel);
            instance.Transform.LocalPosition = data.pos;
            truckBodyList[id] = instance.GetComponent<TruckBody>();
        }

        currTruckBody = truckBodyList[id];
        for (int i = 0; i < truckBodyList.Count; i++)
        {
            var body = truckBodyList[i];
            if (body != null && Component.IsAlive(body))
            {
                body.GameObject.SetActive(ReferenceEquals(body, currTruckBody));
            }
        }

        if (currTruckBody == null)
        {
            return;
        }

        MoveTo(manModel, currTruckBody.manPos);
        MoveTo(chimneyModel, currTruckBody.chimneyPos);
        if (effectList.Count > (int)EffectType.ChimneySmoke)
        {
            MoveTo(effectList[(int)EffectType.ChimneySmoke]?.Transform, currTruckBody.chimneySmokePos);
        }

        MoveTo(packTrans, currTruckBody.packPos);
    }

    /// <summary>Plays the idle or the cutting clips of the truck and of its body.</summary>
    public void PlayAnim(bool isIdle)
    {
        CurrentClip = isIdle ? CarIdleClip : CarCutClip;
        if (currTruckBody == null)
        {
            return;
        }

        var bodyClips = currTruckBody.GetComponent<ClipPlayer>();
        if (bodyClips == null)
        {
            Log.Warning("车身动画未配置 " + currTruckBody.Name);
            return;
        }

        bodyClips.Play(isIdle ? TruckBodyClips.Idle : TruckBodyClips.Cut);
    }

    private static void MoveTo(Transform? item, Transform? anchor)
    {
        if (item != null && anchor != null)
        {
            item.Position = anchor.Position;
        }
    }
}
