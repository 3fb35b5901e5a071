using Timberhaul.Game.Core;

namespace Timberhaul.Game.Player.Props;

/// <summary>
/// Stand-in for the panel manager's load display refresh (<c>UIManager.UpdateWoodWidget</c>), which
/// does not exist yet. <see cref="PlayerProp"/> asks for a redraw here when the truck's capacity may
/// have changed; once the panel manager has the call, PlayerProp calls it directly and this goes away.
/// </summary>
public static class WoodWidgetStandIn
{
    /// <summary>A redraw of the load display was asked for, with the wood change (0 for a capacity change).</summary>
    public static event Action<BigFloat>? UpdateWoodWidgetRequested;

    /// <summary>Asks the load display to redraw.</summary>
    public static void UpdateWoodWidget(BigFloat diff) => UpdateWoodWidgetRequested?.Invoke(diff);
}
