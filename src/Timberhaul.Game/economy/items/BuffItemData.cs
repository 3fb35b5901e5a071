using Timberhaul.Game.Player.Props;

namespace Timberhaul.Game.Economy.Items;

/// <summary>A booster as its pickup carries it: the kind, its bonus in percent (the bomb's blast radius in world units), its seconds and its texts.</summary>
public sealed class BuffItemData
{
    public BuffType type = BuffType.AttackDamage;
    public float addPercent = 20f;
    public float lastTime = 10f;
    public ItemDescData descData = new();
}
