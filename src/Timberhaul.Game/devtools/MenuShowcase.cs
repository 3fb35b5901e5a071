using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Settings;
using Timberhaul.Runtime;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer showcases of the menus in the real game, for a look or a screenshot: once play has begun,
/// "pause" opens the pause menu, "settings" the settings panel from it on its display page, "daily" the
/// daily reward on the third play day with the first day claimed, "controls" the pause menu's controls page.
/// </summary>
public sealed class MenuShowcase : IFrameSystem
{
    public const string Pause = "pause";
    public const string Settings = "settings";
    public const string Daily = "daily";
    public const string Controls = "controls";

    public static readonly string[] Names = { Pause, Settings, Daily, Controls };

    private readonly string _name;
    private double _startAt = double.NaN;
    private bool _done;

    public MenuShowcase(string name)
    {
        _name = Array.IndexOf(Names, name) >= 0 ? name : throw new ArgumentOutOfRangeException(nameof(name), name, "no such showcase");
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_done || !UIManager.TryGetInstance(out var ui) || !ui.IsGameStarted)
        {
            return;
        }

        double now = engine.Clock.UnscaledTimeExact;
        if (double.IsNaN(_startAt))
        {
            _startAt = now + 1.5;
            return;
        }

        if (now < _startAt || ui.GetComponentInChildren<PauseMenu>(includeInactive: true) is not { } menu)
        {
            return;
        }

        _done = true;
        if (_name == Daily)
        {
            Persistence.PlayerPrefsManager.PlayDayCount = Math.Max(3, Persistence.PlayerPrefsManager.PlayDayCount);
            Persistence.PlayerPrefsManager.SetDayRewardIsClaimed(0, true);
            ui.OpenDailyRewardPopup();
            return;
        }

        menu.Open();
        if (_name == Settings)
        {
            menu.OnSettingsBtn();
            ui.GetPanelInstance(PanelType.Settings)?.GetComponent<SettingsPanel>()?.ShowPage(1);
        }
        else if (_name == Controls)
        {
            menu.OnControlsBtn();
        }
    }
}
