using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>
/// The ship moored at the island with its six buildings. Stand-in: building unlocks by the highest
/// reached level and the guide target switch; the buildings and their triggers come later.
/// </summary>
public sealed class BaseShip : Component
{
    /// <summary>Level index from which each building (indexed by <see cref="BuildingType"/>) is unlocked.</summary>
    public int[] buildingUnlockLevels = { 0, 0, 2, int.MaxValue, 1, 3, 4 };

    /// <summary>True once the buildings were initialised for this level.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The guide target is shown.</summary>
    public bool IsGuideTargetEnabled { get; private set; }

    /// <summary>Called by the level manager at the end of its creation step.</summary>
    public void InitBuildings()
    {
        IsInitialized = true;
        Log.Warning("[BaseShip] InitBuildings");
    }

    /// <summary>The highest reached level is at least the building's unlock level.</summary>
    public bool IsBuildingUnlocked(BuildingType type)
    {
        int index = (int)type;
        if (index < 0 || index >= buildingUnlockLevels.Length)
        {
            return false;
        }

        return PlayerPrefsManager.MaxReachedLevel >= buildingUnlockLevels[index];
    }

    public void EnableGuideTarget() => IsGuideTargetEnabled = true;

    public void DisableGuideTarget() => IsGuideTargetEnabled = false;
}
