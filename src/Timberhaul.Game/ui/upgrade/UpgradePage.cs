using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>One page of the upgrade panel: its kind and the object holding its widgets, collected once.</summary>
public sealed class UpgradePage
{
    private UpgradeWidget[] _widgets = Array.Empty<UpgradeWidget>();

    public UpgradePageType type;

    public GameObject? upgradeWidgetGroup;

    public IReadOnlyList<UpgradeWidget> Widgets => _widgets;

    public void Init()
    {
        _widgets = upgradeWidgetGroup?.GetComponentsInChildren<UpgradeWidget>(includeInactive: true).ToArray() ?? Array.Empty<UpgradeWidget>();
    }

    public void UpdateWidgets()
    {
        foreach (var widget in _widgets)
        {
            widget.OnUpdate(false);
        }
    }
}
