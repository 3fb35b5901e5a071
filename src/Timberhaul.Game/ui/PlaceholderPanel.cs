using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Stands in for a building panel that is not built yet: a window saying "{name}: coming soon" with a
/// close button. It closes the way the real building panels do, once per showing, from the button, Escape
/// or its building when the truck drives away: a parked truck is released, <see cref="EventName.CLOSE_PANEL"/>
/// goes out with the panel's type and the panel hides itself; showing it again opens it anew.
/// </summary>
public sealed class PlaceholderPanel : Component
{
    public const string ComingSoonFormat = "{0}: coming soon";

    /// <summary>The window's clips, shared with the lock panel.</summary>
    public const string ShowClip = "upgrade_panel_show";
    public const string HideClip = "upgrade_panel_hide";

    /// <summary>Seconds from the exit to the panel hiding (its hide clip runs meanwhile).</summary>
    public float hideDelay = 0.3f;

    public Image? mask;
    public Text? titleText;
    public Text? bodyText;
    public Button? closeButton;

    /// <summary>Clip player of the window: "upgrade_panel_show" and "upgrade_panel_hide".</summary>
    public ClipPlayer? clip;

    /// <summary>The panel this one stands in for.</summary>
    public PanelType Type { get; private set; }

    /// <summary>Shown and its exit has not run yet.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Builds the panel under a canvas layer (its template).</summary>
    public static PlaceholderPanel Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(PlaceholderPanel)).Stretch();
        var panel = root.GameObject.AddComponent<PlaceholderPanel>();

        (panel.mask, var window, var header) = UiWidgets.AddModalWindow(root, new Vector2(600f, 300f));

        // A building's window: it closes when the truck drives away, so the truck keeps driving.
        UiWidgets.AddFocusScope(root).holdsPlay = false;
        panel.titleText = UiWidgets.AddText(header.Transform, "Title", string.Empty, 40f, Color.White);
        panel.titleText.GameObject.GetComponent<RectTransform>()!.Stretch();

        panel.bodyText = UiWidgets.AddText(window.Transform, "Body", string.Empty, 32f, Color.FromHex("#4A3B2C"));
        panel.bodyText.OutlineColor = Color.Clear;
        panel.bodyText.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(-60f, 60f));

        var button = UiWidgets.AddPanel(window.Transform, "CloseButton", Color.FromHex("#3D7BD9"), 24f);
        panel.closeButton = button.GameObject.AddComponent<Button>();
        panel.closeButton.Shortcut = KeyCode.Escape;
        panel.closeButton.AddListener(panel.OnExitBtn);
        button.GameObject.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(220f, 68f));
        UiWidgets.AddText(button.Transform, "Label", "CLOSE", 30f, Color.White).GameObject.GetComponent<RectTransform>()!.Stretch();

        panel.clip = AddWindowClips(window.GameObject);

        // Made hidden: showing it opens it.
        root.GameObject.SetActive(false);
        return panel;
    }

    /// <summary>Shows which panel this stands in for and plays the show clip.</summary>
    public void Init(PanelType type, string buildingName)
    {
        Type = type;
        if (titleText != null)
        {
            titleText.Value = buildingName;
        }

        if (bodyText != null)
        {
            bodyText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, ComingSoonFormat, buildingName);
        }

        ClearUpgradeGuide();
    }

    /// <summary>Closes the panel; only the first call counts.</summary>
    public void OnExitBtn()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (mask != null)
        {
            mask.Enabled = false;
        }

        clip?.Play(HideClip);

        // The panels that park the truck let it go and take the camera back when they close.
        if (Type is PanelType.Upgrade or PanelType.Skin or PanelType.Worker)
        {
            BuildingLinks.BeginZoomOut();
            if (LevelManager.TryGetInstance(out var level))
            {
                level.player?.OnExitBuilding();
            }
        }

        // The world map covers the play screen; leaving it brings the play screen back.
        if (Type == PanelType.Map && UIManager.TryGetInstance(out var ui))
        {
            ui.ChangePanelType(PanelType.Main);
        }

        EventDispatcher.instance.Dispatch(EventName.CLOSE_PANEL, Type);
        Invoke(Hide, hideDelay);
        PlayNoClick();
    }

    protected override void OnEnable()
    {
        CancelInvoke();
        IsOpen = true;
        if (mask != null)
        {
            mask.Enabled = true;
        }

        clip?.Play(ShowClip);
        ClearUpgradeGuide();
    }

    private void Hide() => GameObject.SetActive(false);

    // The early-game guide ends where it pointed last: at the upgrade building, once its panel is open.
    private void ClearUpgradeGuide()
    {
        if (Type == PanelType.Upgrade && PlayerPrefsManager.GuideStep == 2 && LevelManager.TryGetInstance(out var level))
        {
            level.baseShip?.DisableGuideTarget();
        }
    }

    /// <summary>The window clips: a pop in with an overshoot and a quick shrink, on real time so a paused game still shows them.</summary>
    internal static ClipPlayer AddWindowClips(GameObject window)
    {
        var clips = window.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f, ShowClip));
        clips.AddClip(StandardClips.PopOut(0.18f, HideClip));
        return clips;
    }

    /// <summary>The "no" click of panel exits.</summary>
    internal static void PlayNoClick() => AudioManager.Instance.PlayUI(AudioType.ClickNoBtn);
}
