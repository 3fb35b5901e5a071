using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// A developer look at one panel in the running game: once play has started, the panel opens by itself (once
/// per run), so a window screenshot can show it without anyone driving there. The skin panel's look also
/// equips the third truck body (it writes that into the save), opens the way a truck driving in does and then
/// turns to its driver page after <see cref="PageFrames"/> frames and to its transport page after twice that
/// (frames rather than seconds, so a screenshot run at any frame rate shows the same page).
/// </summary>
public sealed class PanelShowcase : IFrameSystem
{
    /// <summary>Frames the skin panel's look stays on each page.</summary>
    public const int PageFrames = 240;

    private readonly PanelType _panel;
    private bool _done;
    private int _openedAt = -1;
    private int _page;

    public PanelShowcase(PanelType panel) => _panel = panel;

    public FramePhase Phase => FramePhase.AfterUpdate;

    public void Step(Engine engine)
    {
        if (_done && _panel == PanelType.Skin)
        {
            TurnSkinPages(engine);
        }

        if (_done || engine.Scenes.IsLoading || !LevelManager.TryGetInstance(out var level) || !level.isGameStart || !UIManager.TryGetInstance(out var ui))
        {
            return;
        }

        _done = true;
        if (_panel == PanelType.Skin)
        {
            // The garage with a better truck equipped, so the truck beside the window shows another body.
            var card = Economy.ItemType.TruckCard_10;
            if (Persistence.PlayerPrefsManager.GetSkinLevel((int)card) < 0)
            {
                Persistence.PlayerPrefsManager.UpgradeSkinLevel((int)card);
            }

            Persistence.PlayerPrefsManager.CurrentTruck = (int)card;
            level.player?.UpdateTruckBody();
            Economy.ItemManager.Instance.ChangeItemAmount(Economy.ItemType.TruckCard_01, 1);
        }

        if (_panel == PanelType.Map)
        {
            ui.OpenMapPanel(false);
        }
        else if (_panel == PanelType.Skin && level.baseShip?.skinBuilding is { } shop)
        {
            // As if the truck drove in: it parks at the shop and the camera turns to the rooftop showroom. A shop
            // still locked on this island opens for this run only.
            if (!shop.isUnlocked)
            {
                shop.isUnlocked = true;
                shop.SetModelOpaque(true);
            }

            shop.OpenPanel();
            _openedAt = engine.Clock.FrameCount;
        }
        else
        {
            ui.OpenPanel(_panel);
        }
    }

    private void TurnSkinPages(Engine engine)
    {
        if (_openedAt < 0 || _page >= 2 || engine.Clock.FrameCount - _openedAt < PageFrames * (_page + 1))
        {
            return;
        }

        _page++;
        var panel = UIManager.TryGetInstance(out var ui) ? ui.GetPanelInstance(PanelType.Skin)?.GetComponent<UI.Skin.SkinPanel>() : null;
        if (_page == 1)
        {
            panel?.OnManTabBtn();
        }
        else
        {
            panel?.OnTransportTabBtn();
        }
    }
}
