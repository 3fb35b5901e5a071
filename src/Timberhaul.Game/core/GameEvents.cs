namespace Timberhaul.Game.Core;

/// <summary>
/// The four currency-changed notifications, fired by the currency change operations of the store with
/// the difference. Subscribe with += when enabled and unsubscribe with -= when disabled: the lists outlive
/// scene reloads. A subscriber's failure is not caught here; it reaches the caller of the change.
/// </summary>
public static class GameEvents
{
    /// <summary>Wood changed by the given difference.</summary>
    public static event Action<BigFloat>? WoodValueChanged;

    /// <summary>Coins changed by the given difference.</summary>
    public static event Action<BigFloat>? CoinValueChanged;

    /// <summary>Gems changed by the given difference.</summary>
    public static event Action<int>? GemValueChanged;

    /// <summary>Cash (card upgrade currency) changed by the given difference.</summary>
    public static event Action<int>? MergeCoinChanged;

    public static void SendWoodValueChangedEvent(BigFloat diff) => WoodValueChanged?.Invoke(diff);

    public static void SendCoinValueChangedEvent(BigFloat diff) => CoinValueChanged?.Invoke(diff);

    public static void SendGemValueChangedEvent(int diff) => GemValueChanged?.Invoke(diff);

    public static void SendMergeCoinChangedEvent(int diff) => MergeCoinChanged?.Invoke(diff);

    /// <summary>Drops every subscriber (tests that run several worlds in one process).</summary>
    internal static void ClearAll()
    {
        WoodValueChanged = null;
        CoinValueChanged = null;
        GemValueChanged = null;
        MergeCoinChanged = null;
    }
}
