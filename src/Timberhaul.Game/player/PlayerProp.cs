using System.Globalization;
using System.Text;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Player;

/// <summary>
/// The numbers the game plays with, computed on every read from the machine upgrade levels, the
/// equipped truck and transport skins and the factors of talents and running boosters: attack damage,
/// truck speed, load capacity, pickup range, transport speed and transport capacity. Nothing is pushed:
/// a change of level, skin or booster shows on the next read. Sits on the player's truck.
/// </summary>
public sealed class PlayerProp : MonoSingleton<PlayerProp>
{
    private static readonly BuffType[] AllBuffTypes = Enum.GetValues<BuffType>().OrderBy(t => (int)t).ToArray();

    /// <summary>Damage before any upgrade.</summary>
    public float baseAttackDamage = 1f;

    /// <summary>Taken on creation.</summary>
    public UpgradeManager? upgradeManager;

    /// <summary>Permanent additive bonus per type, as a fraction (0.2 = +20 %).</summary>
    public Dictionary<BuffType, float> talentBuffPairs = new();

    /// <summary>Bonus of the running booster per type, as a fraction; 0 when none runs.</summary>
    public Dictionary<BuffType, float> itemBuffPairs = new();

    /// <summary>Level row of the equipped truck skin, fetched on first read and on every upgrade or equip.</summary>
    public UpgradeSkinEntity? currTruckEntity;

    /// <summary>Level row of the equipped transport skin, fetched like <see cref="currTruckEntity"/>.</summary>
    public UpgradeSkinEntity? currTransportEntity;

    private readonly Action<UpgradeType, int> _onUpgradeLevel;
    private readonly Action<UpgradeType> _onEquipChanged;

    public PlayerProp()
    {
        _onUpgradeLevel = UpdatePropEntity;
        _onEquipChanged = UpdatePropEntity;
    }

    /// <summary>(base + the machine upgrades) × the damage factor × the debug damage multiplier.</summary>
    public BigFloat AttackDamage =>
        (new BigFloat(baseAttackDamage, 0) + Upgrades.GetAttackDamage())
        * new BigFloat(GetBuffFactor(BuffType.AttackDamage), 0)
        * new BigFloat(DebugManager.Instance.extraAttackDamage, 0);

    /// <summary>World units per second at full joystick: the truck row's speed × the move factor × the debug multiplier.</summary>
    public float TruckSpeed => (CurrTruckEntity?.prop1 ?? 0f) * GetBuffFactor(BuffType.MoveSpeed) * DebugManager.Instance.extraMoveSpeed;

    /// <summary>Trunks the truck carries: the truck row's capacity, fraction dropped.</summary>
    public int TruckCapacity => (int)(CurrTruckEntity?.prop2 ?? 0f);

    /// <summary>World units: the truck row's range × the pickup factor × the debug multiplier.</summary>
    public float PickupRange => (CurrTruckEntity?.prop3 ?? 0f) * GetBuffFactor(BuffType.PickupRange) * DebugManager.Instance.extraPickupRange;

    /// <summary>Flying speed of the transports: the transport row's first property.</summary>
    public float TransportSpeed => CurrTransportEntity?.prop1 ?? 0f;

    /// <summary>Trunks per transport trip: the transport row's second property, fraction dropped.</summary>
    public int TransportCapacity => (int)(CurrTransportEntity?.prop2 ?? 0f);

    /// <summary>The equipped truck's level row; none (all truck properties 0) while the equipped card has no row.</summary>
    public UpgradeSkinEntity? CurrTruckEntity => currTruckEntity ??= Upgrades.GetEquipSkinLevelData(UpgradeType.Truck);

    /// <summary>The equipped transport's level row; none (both transport properties 0) while it has no row.</summary>
    public UpgradeSkinEntity? CurrTransportEntity => currTransportEntity ??= Upgrades.GetEquipSkinLevelData(UpgradeType.Transport);

    private UpgradeManager Upgrades => upgradeManager ??= UpgradeManager.Instance;

    /// <summary>(1 + talent) × (1 + booster) of the type.</summary>
    public float GetBuffFactor(BuffType type) => (1f + Talent(type)) * (1f + Item(type));

    /// <summary>(base + talent) × (1 + booster) of the type.</summary>
    public float GetBuffedValue(BuffType type, float baseValue) => (baseValue + Talent(type)) * (1f + Item(type));

    public void SetTalentBuff(BuffType type, float value) => talentBuffPairs[type] = value;

    /// <summary>The running booster's fraction (its percentage ÷ 100), or 0 when it ends.</summary>
    public void SetItemBuff(BuffType type, float value)
    {
        Log.Debug(KeptTexts.Format("SetItemBuff {0} {1}", type, value));
        itemBuffPairs[type] = value;
    }

    /// <summary>Accepts a level buff's value; level buffs change no factor.</summary>
    public void SetLevelBuff(BuffType type, float value)
    {
        _ = type;
        _ = value;
    }

    /// <summary>Accepts a change of a level buff's value; level buffs change no factor.</summary>
    public void AddLevelBuff(BuffType type, float diff)
    {
        _ = type;
        _ = diff;
    }

    /// <summary>
    /// Re-reads both skin rows. A truck change may change the capacity, so then the load display redraws.
    /// </summary>
    public void UpdatePropEntity(UpgradeType type)
    {
        currTruckEntity = Upgrades.GetEquipSkinLevelData(UpgradeType.Truck);
        currTransportEntity = Upgrades.GetEquipSkinLevelData(UpgradeType.Transport);
        if (type == UpgradeType.Truck)
        {
            if (UIManager.TryGetInstance(out var panels))
            {
                panels.UpdateWoodWidget(new BigFloat(0f, 0));
            }
        }
    }

    /// <summary>Same as <see cref="UpdatePropEntity(UpgradeType)"/>; the card id does not matter.</summary>
    public void UpdatePropEntity(UpgradeType type, int id)
    {
        _ = id;
        UpdatePropEntity(type);
    }

    /// <summary>Every factor, one line per type in ascending order; the critical chance shows its two raw values.</summary>
    public string LogBuffFactors()
    {
        var text = new StringBuilder("Buff Factors:\n");
        foreach (var type in AllBuffTypes)
        {
            string shown = type == BuffType.CriticalChance
                ? string.Format(CultureInfo.InvariantCulture, "{0:0.00}, {1:0.00}", Talent(type), Item(type))
                : string.Format(CultureInfo.InvariantCulture, "{0:0.00}", GetBuffFactor(type));
            text.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", type, shown);
        }

        string dump = text.ToString();
        Log.Debug(dump);
        return dump;
    }

    /// <summary>The six properties, one line each.</summary>
    public string LogPlayerProp()
    {
        var text = new StringBuilder("Player Props--------\n");
        text.Append("AttackDamage:\t\t\t ").Append(AttackDamage.ToString(4)).Append('\n');
        text.AppendFormat(CultureInfo.InvariantCulture, "TruckSpeed:\t\t\t {0}\n", TruckSpeed);
        text.AppendFormat(CultureInfo.InvariantCulture, "TruckCapacity:\t\t\t {0}\n", TruckCapacity);
        text.AppendFormat(CultureInfo.InvariantCulture, "TransportSpeed:\t\t\t {0}\n", TransportSpeed);
        text.AppendFormat(CultureInfo.InvariantCulture, "TransportCapacity:\t\t {0}\n", TransportCapacity);
        text.AppendFormat(CultureInfo.InvariantCulture, "PickupRange:\t\t\t {0}\n", PickupRange);

        string dump = text.ToString();
        Log.Debug(dump);
        return dump;
    }

    protected override void Awake()
    {
        upgradeManager = UpgradeManager.Instance;
        foreach (var type in AllBuffTypes)
        {
            talentBuffPairs[type] = 0f;
            itemBuffPairs[type] = 0f;
        }
    }

    protected override void OnEnable()
    {
        EventDispatcher.instance.AddListener(EventName.UPGRADE_LEVEL, _onUpgradeLevel);
        EventDispatcher.instance.AddListener(EventName.EQUIP_CHANGED, _onEquipChanged);
    }

    protected override void OnDisable()
    {
        EventDispatcher.instance.RemoveListener(EventName.UPGRADE_LEVEL, _onUpgradeLevel);
        EventDispatcher.instance.RemoveListener(EventName.EQUIP_CHANGED, _onEquipChanged);
    }

    private float Talent(BuffType type) => talentBuffPairs.TryGetValue(type, out float value) ? value : 0f;

    private float Item(BuffType type) => itemBuffPairs.TryGetValue(type, out float value) ? value : 0f;
}
