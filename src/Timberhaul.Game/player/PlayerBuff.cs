using Timberhaul.Game.Player.Props;

namespace Timberhaul.Game.Player;

/// <summary>The state of one booster slot of the truck.</summary>
public sealed class PlayerBuff
{
    public PlayerBuff(BuffType type)
    {
        this.type = type;
    }

    public BuffType type;
    public float remainTime;
    public float totalTime;

    /// <summary>Its routine runs.</summary>
    public bool isActive;

    /// <summary>The recharge item was made due during this run.</summary>
    public bool isTriggerDrop;

    /// <summary>Permanent (a booster bought for good): it is never recharged or restarted while it runs.</summary>
    public bool isEternal;

    /// <summary>The share the running booster adds (its item's percent / 100).</summary>
    public float factor;

    public void Reset()
    {
        remainTime = 0f;
        totalTime = 0f;
        isActive = false;
        isTriggerDrop = false;
        isEternal = false;
    }
}
