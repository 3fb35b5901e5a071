using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers;

/// <summary>
/// A small copy of the hot-air transport tethered over the skin building, wearing the equipped transport skin
/// (the station's rule: the skin's sequence number clamped into the envelope list). It is there only once the
/// skin building is open, and sways gently on its rope.
/// </summary>
public sealed class TransportShow : Component
{
    public List<MeshRenderer> rendererList = new();
    /// <summary>One envelope per transport skin, by the skin's sequence number.</summary>
    public List<Mesh> skinMeshList = new();

    /// <summary>The part that sways (this object when unset).</summary>
    public Transform? balloon;

    private Action<UpgradeType>? _onEquip;
    private Vector3 _rest;
    private float _time;

    /// <summary>The envelope of the equipped transport skin; none without envelopes.</summary>
    public Mesh? GetCurrSkinMesh()
    {
        if (skinMeshList.Count == 0)
        {
            return null;
        }

        int seq = SkinManager.TryGetInstance(out var skins) && UpgradeManager.HasInstance ? skins.GetCurrSeqId(UpgradeType.Transport) : 0;
        return skinMeshList[Math.Clamp(seq, 0, skinMeshList.Count - 1)];
    }

    /// <summary>Puts the equipped skin's envelope on every skinned renderer.</summary>
    public void ApplySkin()
    {
        var mesh = GetCurrSkinMesh();
        if (mesh == null)
        {
            return;
        }

        for (int i = 0; i < rendererList.Count; i++)
        {
            rendererList[i].Mesh = mesh;
        }
    }

    protected override void Awake()
    {
        _rest = balloon?.LocalPosition ?? Vector3.Zero;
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

    protected override void Start()
    {
        var ship = GetComponentInParent<BaseShip>() ?? (LevelManager.TryGetInstance(out var level) ? level.baseShip : null);
        if (ship == null || !ship.IsBuildingUnlocked(BuildingType.Skin))
        {
            GameObject.SetActive(false);
            return;
        }

        ApplySkin();
    }

    protected override void Update()
    {
        if (balloon == null)
        {
            return;
        }

        _time += Engine.Clock.DeltaTime;
        balloon.LocalPosition = _rest + new Vector3(0f, MathF.Sin(_time * 1.1f) * 0.12f, 0f);
        balloon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_time * 0.7f) * 0.05f);
    }

    private void OnEquipChanged(UpgradeType type)
    {
        if (type == UpgradeType.Transport)
        {
            ApplySkin();
        }
    }
}
