using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Truck;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// The skin shop's showroom on its roof: its <see cref="ModelScene"/> shows the equipped truck (with the
/// equipped driver at the wheel) while nobody shops, and the card the skin panel has open while it does: a
/// truck, a driver or a transport, each in its own look. The stage is put away while the shop is still locked.
/// </summary>
public sealed class SkinDisplay : Component
{
    public ModelScene? modelScene;

    /// <summary>The skin building; the showroom opens with it.</summary>
    public BuildingController? building;

    /// <summary>Display models by skin sequence number, one list per card kind.</summary>
    public List<Prefab> truckModels = new();
    public List<Prefab> manModels = new();
    public List<Prefab> transportModels = new();

    /// <summary>Scale of each kind's model on the stage, so a truck, a driver and a balloon all fill it.</summary>
    public float truckScale = 1f;
    public float manScale = 1f;
    public float transportScale = 1f;

    /// <summary>The drivers by skin sequence number, seated in a truck on display.</summary>
    public List<Mesh> manMeshes = new();
    public Material? manMaterial;

    private Action<UpgradeType>? _onEquip;
    private bool _previewing;
    private bool _open;

    /// <summary>The card whose model stands on the stage.</summary>
    public ItemType ShownCard { get; private set; }

    /// <summary>The skin panel has a card of its own on the stage.</summary>
    public bool IsPreviewing => _previewing;

    /// <summary>Puts a card's model on the stage (the skin panel's open card); it stays until <see cref="EndPreview"/>.</summary>
    public void Preview(ItemType card)
    {
        _previewing = true;
        Show(card);
    }

    /// <summary>The panel closed: the equipped truck goes back on the stage.</summary>
    public void EndPreview()
    {
        _previewing = false;
        Show((ItemType)PlayerPrefsManager.CurrentTruck);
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
        modelScene?.InitScene();
        SetOpen(building == null || building.IsModelOpaque);
        if (!_previewing)
        {
            Show((ItemType)PlayerPrefsManager.CurrentTruck);
        }
    }

    protected override void Update()
    {
        // The building turns solid at its unlock show; the showroom comes out with it.
        bool open = building == null || building.IsModelOpaque;
        if (open != _open)
        {
            SetOpen(open);
        }
    }

    private void SetOpen(bool open)
    {
        _open = open;
        modelScene?.GameObject.SetActive(open);
    }

    private void OnEquipChanged(UpgradeType type)
    {
        // A new driver or truck shows in the truck on display; the panel's own card stays while it shops.
        if (!_previewing || ItemManager.GetCardType(ShownCard) == CardType.Truck)
        {
            Show(_previewing ? ShownCard : (ItemType)PlayerPrefsManager.CurrentTruck);
        }
    }

    private void Show(ItemType card)
    {
        if (modelScene == null || !SkinManager.TryGetInstance(out var skins) || !skins.skinDataDict.TryGetValue(card, out var data))
        {
            return;
        }

        var kind = ItemManager.GetCardType(card);
        var list = kind switch
        {
            CardType.Truck => truckModels,
            CardType.Man => manModels,
            CardType.Transport => transportModels,
            _ => null,
        };
        if (list is not { Count: > 0 })
        {
            return;
        }

        ShownCard = card;
        var model = modelScene.ShowModel(list[Math.Clamp(data.seqId, 0, list.Count - 1)]);
        model.Transform.LocalScale = modelScene.modelScale2 * (kind switch { CardType.Truck => truckScale, CardType.Man => manScale, _ => transportScale });
        if (kind == CardType.Truck && model.GetComponentInChildren<TruckBody>() is { manPos: { } seat } && manMeshes.Count > 0)
        {
            var driver = new GameObject("Driver");
            driver.Transform.SetParent(seat, false);
            var renderer = driver.AddComponent<MeshRenderer>();
            renderer.Mesh = manMeshes[Math.Clamp(skins.GetCurrSeqId(UpgradeType.Man), 0, manMeshes.Count - 1)];
            renderer.Material = manMaterial;
        }
    }
}
