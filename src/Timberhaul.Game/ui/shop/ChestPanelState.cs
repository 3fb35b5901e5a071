namespace Timberhaul.Game.UI.Shop;

/// <summary>The chest panel's show: waiting, the chest falling in, cards opening, all shown.</summary>
public enum ChestPanelState
{
    Idle = 0,
    Fall = 1,
    Open = 2,
    End = 3,
}
