namespace Timberhaul.Game.DevTools.Autoplay;

/// <summary>What the autoplay bot is doing in a frame.</summary>
public enum AutoplayActivity
{
    /// <summary>No play yet (loading, start delay) or nothing to do.</summary>
    Waiting = 0,

    /// <summary>Driving to the chosen standing tree.</summary>
    DrivingToTree = 1,

    /// <summary>Holding still while the saw cuts.</summary>
    Cutting = 2,

    /// <summary>Driving over fallen trunks so they fly onto the load.</summary>
    Collecting = 3,

    /// <summary>Taking a full load to the sell shop.</summary>
    DrivingToSell = 4,

    /// <summary>Standing in the sell shop while the load is sold.</summary>
    Selling = 5,

    /// <summary>Inside another building, or driving into one.</summary>
    AtBuilding = 6,

    /// <summary>Pressing the travel key.</summary>
    Travelling = 7,

    /// <summary>Backing away from a spot where the truck did not move.</summary>
    Escaping = 8,

    /// <summary>No standing tree near: driving into the field.</summary>
    Searching = 9,

    /// <summary>On the way to the upgrade building, or buying in its panel.</summary>
    Upgrading = 10,

    /// <summary>On the way to a booster pickup, or taking its offer.</summary>
    TakingBooster = 11,

    /// <summary>A rewarded ad plays.</summary>
    WatchingAd = 12,

    /// <summary>Taking a load to a transport station, or unlocking one on its pad.</summary>
    DrivingToStation = 13,
}
