namespace Timberhaul.Game.Core;

/// <summary>
/// The four currency-changed notifications, fired by the currency change operations of the store with
/// the difference. Subscribe with += when enabled and unsubscribe with -= when disabled: the lists outlive
/// scene reloads, and subscribing makes no garbage (<see cref="ListenerList{T}"/>). A subscriber's failure is
/// not caught here; it reaches the caller of the change.
/// </summary>
public static class GameEvents
{
    private static readonly ListenerList<BigFloat> Wood = new();
    private static readonly ListenerList<BigFloat> Coins = new();
    private static readonly ListenerList<int> Gems = new();
    private static readonly ListenerList<int> Cash = new();

    /// <summary>Wood changed by the given difference.</summary>
    public static event Action<BigFloat>? WoodValueChanged
    {
        add => Wood.Add(value);
        remove => Wood.Remove(value);
    }

    /// <summary>Coins changed by the given difference.</summary>
    public static event Action<BigFloat>? CoinValueChanged
    {
        add => Coins.Add(value);
        remove => Coins.Remove(value);
    }

    /// <summary>Gems changed by the given difference.</summary>
    public static event Action<int>? GemValueChanged
    {
        add => Gems.Add(value);
        remove => Gems.Remove(value);
    }

    /// <summary>Cash (card upgrade currency) changed by the given difference.</summary>
    public static event Action<int>? MergeCoinChanged
    {
        add => Cash.Add(value);
        remove => Cash.Remove(value);
    }

    public static void SendWoodValueChangedEvent(BigFloat diff) => Wood.Raise(diff);

    public static void SendCoinValueChangedEvent(BigFloat diff) => Coins.Raise(diff);

    public static void SendGemValueChangedEvent(int diff) => Gems.Raise(diff);

    public static void SendMergeCoinChangedEvent(int diff) => Cash.Raise(diff);

    /// <summary>Drops every subscriber (tests that run several worlds in one process).</summary>
    internal static void ClearAll()
    {
        Wood.Clear();
        Coins.Clear();
        Gems.Clear();
        Cash.Clear();
    }
}
