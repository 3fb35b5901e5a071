using Timberhaul.Game.Economy.Factory;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// What the buildings ask of the camera rig and the factory. The camera only follows the truck so far, so
/// its calls wait here until it offers them; the factory is the loaded ship's.
/// </summary>
internal static class BuildingLinks
{
    /// <summary>Zooms the camera to an anchor, looking at a point when one is given.</summary>
    public static void BeginZoomIn(Transform? anchor, Transform? lookAt)
    {
        _ = anchor;
        _ = lookAt;
    }

    /// <summary>Takes the camera back to following the truck.</summary>
    public static void BeginZoomOut()
    {
    }

    /// <summary>Starts the factory's production (and its belt) once the factory building is open.</summary>
    public static void SetFactoryActive(bool active)
    {
        if (FactoryManager.TryGetInstance(out var factory))
        {
            factory.SetFactoryActive(active);
        }
    }
}
