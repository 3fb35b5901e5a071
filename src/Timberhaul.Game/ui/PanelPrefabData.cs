using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI;

/// <summary>One entry of the panel manager's registry: the template of a full-screen panel and where its copy lives.</summary>
public sealed class PanelPrefabData
{
    public PanelType type;

    /// <summary>The panel's template; its root carries the panel component.</summary>
    public Prefab? prefab;

    /// <summary>The layer the copy is placed under; empty means the manager's panel layer (or the main canvas).</summary>
    public Transform? parent;

    /// <summary>The live copy: empty until the panel is first opened, and again after the truck leaves the ship.</summary>
    public GameObject? instance;
}
