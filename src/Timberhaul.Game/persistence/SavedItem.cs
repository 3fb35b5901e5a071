namespace Timberhaul.Game.Persistence;

/// <summary>One held item: its ItemType value and amount.</summary>
public sealed class SavedItem
{
    /// <summary>The item's ItemType value.</summary>
    public int type;

    /// <summary>Amount held.</summary>
    public int value;

    /// <summary>A big-number amount in storage form; written as "".</summary>
    public string bigValue = string.Empty;
}
