using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI;

/// <summary>
/// Base of the registry panels: shown by the panel manager's <see cref="UIManager.OpenPanel"/> and
/// refreshed by <see cref="OnShow"/> each time; the exit hides the panel and announces
/// <see cref="EventName.CLOSE_PANEL"/> with its type, which moves the start-up queue on.
/// </summary>
public abstract class UIPanel : Component
{
    /// <summary>The panel's registry type.</summary>
    public abstract PanelType Type { get; }

    /// <summary>The panel is on screen and not closing.</summary>
    public virtual bool IsOpen => GameObject.ActiveSelf && !GameObject.IsDestroyPending;

    /// <summary>Closes the panel: hides it and announces the close.</summary>
    public virtual void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        GameObject.SetActive(false);
        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, Type);
    }

    /// <summary>Called each time the panel is shown; panels redraw themselves here.</summary>
    protected virtual void OnShow()
    {
    }

    protected override void OnEnable() => OnShow();
}
