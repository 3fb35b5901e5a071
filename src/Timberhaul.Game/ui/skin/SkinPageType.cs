namespace Timberhaul.Game.UI.Skin;

/// <summary>The skin panel's pages; the number is also the card kind (<c>UpgradeType</c>) of the page.</summary>
public enum SkinPageType
{
    Truck = 0,
    Man = 1,
    Transport = 2,
}
