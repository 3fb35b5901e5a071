using Timberhaul.Game.Economy.Factory;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI;

/// <summary>
/// Puts the "while you were away" popup into the start-up queue when the factory credited products for
/// the time away at this start (a short gap, under <see cref="minAwaySeconds"/>, is credited silently, and so
/// is every gap when the player turned the popup off in the settings).
/// While it is open the play screen counts as covered.
/// </summary>
public sealed class AwayPopupPresenter : Component
{
    /// <summary>Shorter absences are credited without a popup.</summary>
    public float minAwaySeconds = 60f;

    private bool _queued;

    /// <summary>The popup on screen, if any.</summary>
    public AwayPopup? OpenPopup { get; private set; }

    public void QueueAtStart(UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (_queued || !FactoryManager.TryGetInstance(out var factory) || factory.OfflineReport is not { } report
            || report.SecondsAway < minAwaySeconds || (report.Made <= 0 && !report.ReachedCap)
            || (Services.Settings.SettingsManager.TryGetInstance(out var settings) && !settings.Current.OfflineProgressPopup))
        {
            return;
        }

        _queued = true;
        manager.AddActionToQueue(_ =>
        {
            var parent = manager.popupPanel ?? manager.panelLayer;
            if (parent == null)
            {
                manager.CheckDoAction();
                return;
            }

            var popup = AwayPopup.Create(parent.Transform);
            popup.Show(report);
            manager.popupCount++;
            OpenPopup = popup;
            popup.Closed += () =>
            {
                OpenPopup = null;
                manager.OnPopupClosed(null);
                manager.CheckDoAction();
            };
        });
    }
}
