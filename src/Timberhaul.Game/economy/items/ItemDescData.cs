namespace Timberhaul.Game.Economy.Items;

/// <summary>The texts of an offer popup: title, description and the ad button's text, and an icon.</summary>
public sealed class ItemDescData
{
    public string title = string.Empty;
    public string desc1 = string.Empty;
    public string btnText1 = string.Empty;

    /// <summary>Icon name in the atlas; empty for none.</summary>
    public string? icon;
}
