using Timberhaul.Game.Economy.Factory;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World.Buildings;

/// <summary>What the buildings and their panels ask of the level's camera rig and the factory.</summary>
internal static class BuildingLinks
{
    /// <summary>Zooms the camera to an anchor, looking at a point when one is given.</summary>
    public static void BeginZoomIn(Transform? anchor, Transform? lookAt) => Camera?.BeginZoomIn(anchor, lookAt);

    /// <summary>Moves the camera from the anchor it is at to another one (a panel's page change).</summary>
    public static void BeginZoomSwitch(Transform? anchor) => Camera?.BeginZoomSwitch(anchor);

    /// <summary>Takes the camera back to following the truck.</summary>
    public static void BeginZoomOut() => Camera?.BeginZoomOut();

    /// <summary>Starts the factory's production (and its belt) once the factory building is open.</summary>
    public static void SetFactoryActive(bool active)
    {
        if (FactoryManager.TryGetInstance(out var factory))
        {
            factory.SetFactoryActive(active);
        }
    }

    private static CameraController? Camera => LevelManager.TryGetInstance(out var level) ? level.camera : null;
}
