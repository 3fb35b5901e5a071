using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// What the buildings ask of the camera rig and the factory. Neither offers these operations yet (the
/// camera only follows the truck, the factory is not built), so the calls wait here, in one place,
/// until they do.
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
    public static void SetFactoryActive(bool active) => _ = active;
}
