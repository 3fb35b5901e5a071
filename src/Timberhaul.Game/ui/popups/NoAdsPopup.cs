/*
 * Shows a short notice that is built once and then switched on and off rather than destroyed.
 * Create leaves it inactive; activating its object runs OnEnable, which restarts the count and the
 * show motion, and Update hides it again when the time is up.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>"No ad is ready": a small note over the play screen that goes by itself after a few seconds or on its button. Nothing of the offer is lost.</summary>
public sealed class NoAdsPopup : Component
{
    public const string Title = "AD NOT READY";
    public const string Message = "No ad is ready yet. Try again in a moment.";

    /// <summary>Seconds (real time) the note stays.</summary>
    public float showSeconds = 2.5f;

    private float _shownFor;

    public static NoAdsPopup Create(Transform parent)
    {
        var root = UiWidgets.AddRect(parent, nameof(NoAdsPopup));
        root.Centered(new Vector2(0f, -40f), new Vector2(560f, 200f));
        var popup = root.GameObject.AddComponent<NoAdsPopup>();
        var plate = root.GameObject.AddComponent<Image>();
        plate.Color = HudTemplates.Navy.WithAlpha(0.94f);
        plate.CornerRadius = 28f;
        plate.DropShadow = true;
        plate.RaycastTarget = true;
        UiWidgets.AddText(root.Transform, "Title", Title, 36f, HudTemplates.BannerGold).Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(520f, 44f));
        var text = UiWidgets.AddText(root.Transform, "Message", Message, 24f, Color.White);
        text.Wrap = true;
        text.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 60f));
        var ok = PopupKit.AddButton(root.Transform, "OkButton", IconNames.ButtonBlue, "OK", new Vector2(0f, 58f), null, 160f);
        ok.AddListener(popup.Hide);
        PopupKit.AddPopClips(root.GameObject);
        root.GameObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Shared by the button and the timeout; the object is kept, so it can be activated again.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);

    protected override void OnEnable()
    {
        // Without this reset a second showing would begin at the old 2.5 seconds and vanish on its
        // first update.
        _shownFor = 0f;
        // Create adds the clip player after this component, so the lookup allows for there being
        // none.
        GetComponent<Runtime.Animation.ClipPlayer>()?.Play(PopupKit.ShowClip);
    }

    protected override void Update()
    {
        // Unscaled time keeps the note running out while the game is paused, in step with its
        // clips.
        _shownFor += Engine.Clock.UnscaledDeltaTime;
        if (_shownFor >= showSeconds)
        {
            Hide();
        }
    }
}
