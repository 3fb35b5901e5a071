namespace Timberhaul.Game.Core;

/// <summary>Kinds of pooled objects. Kinds below 200 are interface objects (flying icons).</summary>
public enum PrefabType
{
    None = 0,
    FlyCoin = 101,
    FlyWood = 102,
    FlyGem = 103,
    CoinItem = 201,
    WoodItem = 202,
    GemItem = 203,
    PackedTrunk = 210,
}
