namespace Timberhaul.Game.Persistence;

/// <summary>What a transport line is doing; stored as its integer value.</summary>
public enum TransportState
{
    Locked = 0,
    Idle = 1,
    ToSell = 2,
    Return = 3,
}
