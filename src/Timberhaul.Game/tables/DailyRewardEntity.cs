namespace Timberhaul.Game.Tables;

/// <summary>
/// One day of the daily reward (content/tables/DailyRewards.csv): the free reward and the pass reward, each
/// an item type (101 gems, 102 cash, or a card) and a number.
/// </summary>
public sealed class DailyRewardEntity
{
    public int day;
    public int freeType;
    public int freeNum;
    public int passType;
    public int passNum;
}
