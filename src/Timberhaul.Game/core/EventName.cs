namespace Timberhaul.Game.Core;

/// <summary>
/// The names of the events on the <see cref="EventDispatcher"/>. Always dispatch and listen by these
/// constants: some texts differ from their names (<see cref="BUFF_END"/>).
/// </summary>
public static class EventName
{
    /// <summary>A buff started; argument: the BuffType.</summary>
    public const string BUFF_BEGIN = "BUFF_BEGIN";

    /// <summary>A buff ended; argument: the BuffType. The text is "PBUFF_END" for save and log compatibility.</summary>
    public const string BUFF_END = "PBUFF_END";

    /// <summary>A card was upgraded; arguments: the UpgradeType and the int card id.</summary>
    public const string UPGRADE_LEVEL = "UPGRADE_LEVEL";

    /// <summary>A machine or factory property was upgraded; argument: the UpgradePropType.</summary>
    public const string UPGRADE_PROP_LEVEL = "UPGRADE_PROP_LEVEL";

    /// <summary>Reserved; not sent.</summary>
    public const string UPGRADE_STAGE = "UPGRADE_STAGE";

    /// <summary>Reserved; not sent.</summary>
    public const string OPEN_PANEL = "OPEN_PANEL";

    /// <summary>A panel's exit button was pressed; argument: the PanelType.</summary>
    public const string CLOSE_PANEL = "CLOSE_PANEL";

    /// <summary>An item amount changed; arguments: the ItemType and the int difference.</summary>
    public const string ITEM_CHANGED = "ITEM_CHANGED";

    /// <summary>The ad-coupon amount changed; argument: the int new amount.</summary>
    public const string AD_COUPONS_CHANGED = "AD_COUPONS_CHANGED";

    /// <summary>A skin was equipped; argument: the UpgradeType.</summary>
    public const string EQUIP_CHANGED = "EQUIP_CHANGED";

    /// <summary>A card was unlocked; argument: the ItemType.</summary>
    public const string UNLOCK_CARD = "UNLOCK_CARD";

    /// <summary>Listened to by the buff button; not sent.</summary>
    public const string BUY_VIP = "BUY_VIP";
}
