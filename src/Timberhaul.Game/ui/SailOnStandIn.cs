using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Stands in for the world map's island buttons until the map exists: a "Sail to island N" button beside
/// the map panel's close button, shown while the next island is unlocked. Pressing it (pointer, focus and
/// Enter, or gamepad A) closes the panel and loads the next island through the level manager, behind the
/// loading screen; once per showing.
/// </summary>
public sealed class SailOnStandIn : Component
{
    public const string LabelFormat = "Sail to island {0}";

    public PlaceholderPanel? panel;
    public Button? sailButton;
    public Text? sailLabel;

    /// <summary>The island number the button sails to (level index + 1), or 0 while it is hidden.</summary>
    public int TargetIsland { get; private set; }

    /// <summary>Adds the button to a map stand-in's window, left of its close button (which moves right to make room).</summary>
    public static SailOnStandIn AddTo(PlaceholderPanel mapPanel)
    {
        ArgumentNullException.ThrowIfNull(mapPanel);
        var close = mapPanel.closeButton!.Rect();
        var window = close.Transform.Parent!;
        close.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(170f, -22f), new Vector2(180f, 68f));

        var stand = mapPanel.GameObject.AddComponent<SailOnStandIn>();
        stand.panel = mapPanel;
        var face = UiWidgets.AddPanel(window, "SailButton", Color.FromHex("#2BB3A3"), 24f);
        face.Rect().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-105f, -22f), new Vector2(330f, 68f));
        stand.sailButton = face.GameObject.AddComponent<Button>();
        stand.sailButton.AddListener(stand.OnSailBtn);
        stand.sailLabel = UiWidgets.AddText(face.Transform, "Label", string.Empty, 30f, Color.White);
        stand.sailLabel.Rect().Stretch();
        return stand;
    }

    /// <summary>Shows the button with the next island's number while that island is unlocked.</summary>
    public void Refresh()
    {
        bool open = LevelManager.TryGetInstance(out var level) && level.IsNextLevelUnlocked;
        TargetIsland = open ? PlayerPrefsManager.CurrentLevel + 2 : 0;
        sailButton?.GameObject.SetActive(open);
        if (open && sailLabel != null)
        {
            sailLabel.Value = string.Format(CultureInfo.InvariantCulture, LabelFormat, TargetIsland);
        }
    }

    /// <summary>Sails on: closes the panel and loads the next island.</summary>
    public void OnSailBtn()
    {
        if (panel is not { IsOpen: true } || Engine.Scenes.IsLoading || !LevelManager.TryGetInstance(out var level) || !level.IsNextLevelUnlocked)
        {
            return;
        }

        panel.OnExitBtn();
        level.LoadNextLevel();
    }

    protected override void OnEnable() => Refresh();
}
