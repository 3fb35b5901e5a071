using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Economy.Items;

/// <summary>Any other item lying on the island (the free chest); its popup offers it for an ad.</summary>
public sealed class ItemPickup : GroundPickup
{
    public ItemData itemData = new();

    public override ItemType ItemType => itemData.type;

    protected override ItemPopup? OpenOffer(UIManager ui)
    {
        var popup = ui.OpenItemPopup(itemData);
        if (popup != null)
        {
            popup.itemPickup = this;
        }

        return popup;
    }
}
