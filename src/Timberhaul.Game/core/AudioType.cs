namespace Timberhaul.Game.Core;

/// <summary>The game's sounds by use: machine loops, world effects, interface effects and music.</summary>
public enum AudioType
{
    None = 0,
    MachineIdle = 100,
    MachineMove = 101,
    ItemDrop = 201,
    WoodPickup = 202,
    Bomb = 203,

    /// <summary>The saw biting into a trunk.</summary>
    SawHit = 204,
    ClickBtn = 300,
    ClickNoBtn = 301,
    SettleCoin = 302,
    BGM_1 = 400,
    BGM_2 = 401,
    BGM_3 = 402,
}
