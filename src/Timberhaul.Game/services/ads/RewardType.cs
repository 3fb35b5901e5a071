namespace Timberhaul.Game.Services.Ads;

/// <summary>What a rewarded ad pays for; the offering feature grants it when the ad manager announces its own type.</summary>
public enum RewardType
{
    None = 0,
    DoubleOffline = 1,
    DoubleLevel = 2,
    TransportUnlock = 3,
    ResetLevelTimer = 4,
    Machine_1 = 11,
    Machine_2 = 12,
    Machine_3 = 13,
    Machine_4 = 14,
    Factory_1 = 41,
    Factory_2 = 42,
    Factory_3 = 43,
    Item = 100,
    Buff = 200,
    Product = 300,
    FreeChest = 400,
    DoubleGemGame = 500,
    DoubleCashGame = 501,
    MachineStage = 1000,
    TruckStage = 1001,
    TransportStage = 1002,
}
