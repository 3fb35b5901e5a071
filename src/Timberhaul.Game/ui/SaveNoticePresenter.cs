using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.UI;

/// <summary>
/// Shows the save notices (<see cref="GameServices.SaveNotices"/>) as popups, one at a time. The notices
/// waiting when play begins join the panel manager's start-up queue, so they come before play itself;
/// a notice posted later opens as soon as no other notice is open. While one is open the play screen
/// counts as covered.
/// </summary>
public sealed class SaveNoticePresenter : Component
{
    private UIManager? _manager;
    private SaveNoticePopup? _open;
    private bool _queuedAtStart;

    /// <summary>The notice popup on screen, if any.</summary>
    public SaveNoticePopup? OpenPopup => _open;

    /// <summary>Puts every waiting notice into the start-up queue (once, when play begins).</summary>
    public void QueueAtStart(UIManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        if (_queuedAtStart)
        {
            return;
        }

        _queuedAtStart = true;
        for (int i = GameServices.SaveNotices.Count; i > 0; i--)
        {
            manager.AddActionToQueue(_ =>
            {
                if (!ShowNext(fromStartQueue: true))
                {
                    manager.CheckDoAction();
                }
            });
        }
    }

    protected override void Update()
    {
        // Notices posted during play; the start-up queue handles the early ones.
        if (_queuedAtStart && _open == null && GameServices.SaveNotices.Count > 0 && _manager is { IsGameStarted: true })
        {
            ShowNext(fromStartQueue: false);
        }
    }

    private bool ShowNext(bool fromStartQueue)
    {
        var manager = _manager;
        if (manager == null || !GameServices.SaveNotices.TryTake(out var notice))
        {
            return false;
        }

        var parent = manager.popupPanelFront ?? manager.popupPanel;
        if (parent == null)
        {
            Log.Warning($"[SaveNoticePresenter] No popup layer for the notice \"{notice.Title}\"");
            return false;
        }

        var popup = SaveNoticePopup.Create(parent.Transform);
        popup.Show(notice);
        manager.popupCount++;
        _open = popup;
        Log.Info($"[SaveNoticePresenter] Showing \"{notice.Title}\": {notice.Message}");
        popup.Closed += () =>
        {
            _open = null;
            manager.OnPopupClosed(null);
            if (fromStartQueue)
            {
                manager.CheckDoAction();
            }
        };
        return true;
    }
}
