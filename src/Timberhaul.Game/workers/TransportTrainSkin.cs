using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers;

/// <summary>
/// Dresses the transport worker and its cart train in the equipped transport skin (the station's rule: the
/// skin's sequence number clamped into the look list), again whenever another transport skin is equipped or
/// the train is rebuilt. The looks are built once; a change only swaps meshes.
/// </summary>
public sealed class TransportTrainSkin : Component
{
    /// <summary>One look per transport skin, by the skin's sequence number.</summary>
    public List<TransportTrainLook> looks = new();

    /// <summary>The worker's head, which wears the look's hat.</summary>
    public MeshRenderer? head;

    private Action<UpgradeType>? _onEquip;
    private TransportWorker? _worker;

    /// <summary>The look of the equipped transport skin; none without looks.</summary>
    public TransportTrainLook? CurrentLook
    {
        get
        {
            if (looks.Count == 0)
            {
                return null;
            }

            int seq = SkinManager.TryGetInstance(out var skins) && UpgradeManager.HasInstance ? skins.GetCurrSeqId(UpgradeType.Transport) : 0;
            return looks[Math.Clamp(seq, 0, looks.Count - 1)];
        }
    }

    /// <summary>Puts the equipped look on the worker and every cart; only the lead cart flies the topper.</summary>
    public void ApplySkin()
    {
        var look = CurrentLook;
        if (look == null)
        {
            return;
        }

        if (head != null)
        {
            head.Mesh = look.Head;
        }

        _worker ??= GetComponent<TransportWorker>();
        if (_worker == null)
        {
            return;
        }

        var carts = _worker.Carts;
        for (int i = 0; i < carts.Count; i++)
        {
            carts[i].Dress(look, lead: i == 0);
        }
    }

    protected override void OnEnable()
    {
        _onEquip ??= OnEquipChanged;
        EventDispatcher.instance.AddListener(EventName.EQUIP_CHANGED, _onEquip);
    }

    protected override void OnDisable()
    {
        if (_onEquip != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.EQUIP_CHANGED, _onEquip);
        }
    }

    protected override void Start() => ApplySkin();

    private void OnEquipChanged(UpgradeType type)
    {
        if (type == UpgradeType.Transport)
        {
            ApplySkin();
        }
    }
}
