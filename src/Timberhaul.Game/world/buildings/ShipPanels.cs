using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// The screen layer the base ship's buildings show their panels on until the panel manager takes them
/// over: the building panels (placeholders while their real panels are built), the lock panel, and the
/// hint banner of the unlock show. The operations carry the panel manager's names so the buildings
/// switch over call for call.
/// </summary>
public sealed class ShipPanels : MonoSingleton<ShipPanels>
{
    public const string ShowClip = "upgrade_panel_show";
    public const string HideClip = "upgrade_panel_hide";

    /// <summary>Seconds a hint banner stays on screen.</summary>
    public float bannerTime = 2f;

    /// <summary>Drawn above the HUD.</summary>
    public int sortOrder = 40;

    private readonly Dictionary<PanelType, PlaceholderPanel> _panels = new();
    private Canvas? _canvas;

    /// <summary>The text of the last hint banner shown.</summary>
    public string? LastBanner { get; private set; }

    /// <summary>The canvas the panels are placed on, created on first use.</summary>
    public Canvas Canvas
    {
        get
        {
            if (_canvas == null || !IsLive(_canvas))
            {
                var go = new GameObject("ShipPanelCanvas");
                go.Transform.SetParent(Transform, false);
                _canvas = go.AddComponent<Canvas>();
                _canvas.SortOrder = sortOrder;
                go.AddComponent<RectTransform>().Stretch();
            }

            return _canvas;
        }
    }

    /// <summary>Shows the panel of a building type, made on first use and kept (hidden) between visits, and returns it.</summary>
    public PlaceholderPanel OpenPanel(PanelType type, string buildingName)
    {
        if (!_panels.TryGetValue(type, out var panel) || !IsLive(panel))
        {
            panel = PlaceholderPanel.Create(Canvas.Transform);
            _panels[type] = panel;
        }

        panel.Init(type, buildingName);

        // Showing it (again) opens it anew, also while it is still shrinking away from the last visit.
        if (!panel.IsOpen)
        {
            panel.GameObject.SetActive(false);
        }

        panel.GameObject.SetActive(true);
        return panel;
    }

    /// <summary>The panel of that type is on screen and not closing.</summary>
    public bool IsOpenedPanel(PanelType type) => _panels.TryGetValue(type, out var panel) && IsLive(panel) && panel.GameObject.ActiveSelf && panel.IsOpen;

    /// <summary>Closes an open panel through its exit, as its close button does; nothing when it is not open.</summary>
    public void ClosePanel(PanelType type)
    {
        if (IsOpenedPanel(type))
        {
            _panels[type].OnExitBtn();
        }
    }

    /// <summary>A fresh lock panel; its building initialises and closes it.</summary>
    public BuildingLockPanel OpenBuildingLockPanel() => BuildingLockPanel.Create(Canvas.Transform);

    /// <summary>A banner across the upper screen that pops in and goes after <see cref="bannerTime"/> seconds.</summary>
    public void ShowHintBanner(string text)
    {
        LastBanner = text;
        var strip = AddWidget(Canvas.Transform, "HintBanner");
        strip.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(640f, 96f));
        var image = strip.GameObject.AddComponent<Image>();
        image.Color = Color.FromHex("#24466B").WithAlpha(0.92f);
        image.CornerRadius = 30f;
        image.DropShadow = true;
        var label = AddText(strip.Transform, "Text", text, 46f, Color.FromHex("#FFD34D"));
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        AddWindowClips(strip.GameObject).Play(ShowClip);
        GameObject.Destroy(strip.GameObject, bannerTime);
    }

    /// <summary>
    /// Runs the next action of the start-up queue. The queue belongs to the panel manager; until it has
    /// one there is nothing queued behind the unlock show.
    /// </summary>
    public void CheckDoAction()
    {
    }

    // ------------------------------------------------------------------ widget helpers for the panels

    /// <summary>A child widget with a rect transform.</summary>
    public static RectTransform AddWidget(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A rounded panel image filling a new widget.</summary>
    public static Image AddImage(Transform parent, string name, Color color, float cornerRadius)
    {
        var image = AddWidget(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A text in a new widget.</summary>
    public static Text AddText(Transform parent, string name, string value, float size, Color color)
    {
        var text = AddWidget(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>The window clips of the panels: a pop in with an overshoot and a quick shrink, on real time.</summary>
    public static ClipPlayer AddWindowClips(GameObject window)
    {
        var clips = window.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f, ShowClip));
        clips.AddClip(StandardClips.PopOut(0.18f, HideClip));
        return clips;
    }

    private static bool IsLive(Component? component) => Component.IsAlive(component) && !component!.GameObject.IsDestroyPending;
}
