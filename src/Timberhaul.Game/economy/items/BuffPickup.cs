using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Economy.Items;

/// <summary>A booster lying on the island; its popup offers the booster free on the first island or for an ad.</summary>
public sealed class BuffPickup : GroundPickup
{
    public BuffItemData buffData = new();

    /// <summary>Set by the item manager when it places the pickup.</summary>
    public ItemType itemType = ItemType.AttackDamage;

    public override ItemType ItemType => itemType;

    protected override ItemPopup? OpenOffer(UIManager ui)
    {
        var popup = ui.OpenItemPopup(buffData);
        if (popup != null)
        {
            popup.buffPickup = this;
        }

        return popup;
    }
}
