namespace Timberhaul.Game.Persistence;

/// <summary>The saved state of one gift pack of the shop.</summary>
public sealed class SavedGiftPackData
{
    public int startTime;

    public int showCount;

    public int buyCount;
}
