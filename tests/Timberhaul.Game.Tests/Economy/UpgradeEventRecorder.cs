/*
 * Subscribes to both upgrade events when constructed and appends each one in order of arrival.
 * Create it after UpgradeTestWorld, whose constructor clears the bus, and before the calls to be
 * observed; the world's Dispose removes its listeners.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>Records the two upgrade events as they arrive on the bus.</summary>
internal sealed class UpgradeEventRecorder
{
    public UpgradeEventRecorder()
    {
        EventDispatcher.instance.AddListener<UpgradePropType>(EventName.UPGRADE_PROP_LEVEL, PropLevels.Add);
        EventDispatcher.instance.AddListener<UpgradeType, int>(EventName.UPGRADE_LEVEL, (kind, id) => CardLevels.Add((kind, id)));
    }

    public List<UpgradePropType> PropLevels { get; } = new();

    public List<(UpgradeType Kind, int Id)> CardLevels { get; } = new();
}
