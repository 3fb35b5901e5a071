using System.Numerics;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Ads;

/// <summary>
/// The local ad stand-in on screen: a full-screen card above everything, saying plainly that it stands in
/// for an advertisement, with a title, the reward it will give, a ring counting down the seconds and a close
/// button. It plays on real time, so it runs while the game is paused. Watched to the end it reports a
/// completed ad; the close button (or Escape, or the gamepad's B) ends it early, which a rewarded ad pays
/// nothing for. The pause menu never opens over it (the game clock is stopped), so Start waits.
/// </summary>
public sealed class AdCard : Component, IAdPresenter
{
    public const string RewardedTitle = "REWARDED AD";
    public const string InterstitialTitle = "AD BREAK";
    public const string StandInNote = "A stand-in for an advertisement: nothing is shown or tracked.";
    public const int SortOrder = 500;

    public Text? titleText;
    public Text? noteText;
    public Text? rewardText;
    public Text? secondsText;
    public Image? ring;
    public Button? closeButton;
    public RectTransform? window;
    public ClipPlayer? clip;

    private NumberText? _seconds;
    private Action<bool>? _ended;
    private float _duration;
    private float _elapsed;

    public bool IsShowing => _ended != null;

    /// <summary>The format of the ad on screen.</summary>
    public AdFormat Format { get; private set; }

    /// <summary>Seconds still to play.</summary>
    public float Remaining => IsShowing ? MathF.Max(0f, _duration - _elapsed) : 0f;

    /// <summary>Builds the card on its own canvas above every other one, hidden.</summary>
    public static AdCard Create(Transform parent)
    {
        var canvasObject = new GameObject("AdCanvas");
        canvasObject.Transform.SetParent(parent, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = SortOrder;
        canvasObject.AddComponent<RectTransform>().Stretch();

        var root = UiWidgets.AddLayer(canvasObject.Transform, nameof(AdCard));
        var card = root.GameObject.AddComponent<AdCard>();
        var cover = root.GameObject.AddComponent<Image>();
        cover.Color = Color.FromHex("#14263D");
        cover.RaycastTarget = true;

        var window = UiWidgets.AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 32f, dropShadow: true);
        window.Rect().Centered(Vector2.Zero, new Vector2(720f, 480f));
        UiWidgets.KeepRoom(root, new Vector2(720f, 480f), 16f);
        card.window = window.Rect();
        var band = UiWidgets.AddPanel(window.Transform, "Band", HudTemplates.Navy, 32f);
        band.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 96f));
        card.titleText = UiWidgets.AddText(band.Transform, "Title", RewardedTitle, 44f, HudTemplates.BannerGold);
        card.titleText.Rect().Stretch();

        card.noteText = UiWidgets.AddText(window.Transform, "Note", StandInNote, 22f, Color.FromHex("#6B5B4A"));
        card.noteText.OutlineColor = Color.Clear;
        card.noteText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 108f), new Vector2(660f, 32f));

        // The ring: a dim full circle with the bright remainder drawn over it.
        var ringBack = UiWidgets.AddIcon(window.Transform, "RingBack", IconNames.Circle);
        ringBack.Color = Color.FromHex("#D9CBB4");
        ringBack.Rect().Centered(new Vector2(0f, 20f), new Vector2(190f, 190f));
        card.ring = UiWidgets.AddIcon(ringBack.Transform, "Ring", IconNames.Circle);
        card.ring.Color = Color.FromHex("#3D7BD9");
        card.ring.FillMethod = FillMethod.Radial360;
        card.ring.Rect().Stretch();
        var hub = UiWidgets.AddIcon(ringBack.Transform, "Hub", IconNames.Circle);
        hub.Color = Color.FromHex("#FFF8EC");
        hub.Rect().Centered(Vector2.Zero, new Vector2(140f, 140f));
        card.secondsText = UiWidgets.AddText(hub.Transform, "Seconds", "5", 72f, HudTemplates.Navy);
        card.secondsText.OutlineColor = Color.Clear;
        card.secondsText.Rect().Stretch();

        card.rewardText = UiWidgets.AddText(window.Transform, "Reward", string.Empty, 30f, Color.FromHex("#2F8F4E"));
        card.rewardText.OutlineColor = Color.Clear;
        card.rewardText.AutoShrink = true;
        card.rewardText.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(660f, 44f));

        var close = UiWidgets.AddIcon(window.Transform, "CloseButton", IconNames.ButtonGrey);
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-8f, 8f), new Vector2(72f, 72f));
        UiWidgets.AddIcon(close.Transform, "Icon", IconNames.Close).Rect().Centered(Vector2.Zero, new Vector2(40f, 40f));
        card.closeButton = close.GameObject.AddComponent<Button>();
        card.closeButton.Shortcut = KeyCode.Escape;
        card.closeButton.GamepadShortcut = GamepadButton.East;
        card.closeButton.AddListener(card.OnCloseBtn);

        var clips = window.GameObject.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        clips.AddClip(StandardClips.PopIn(0.25f));
        card.clip = clips;

        root.GameObject.SetActive(false);
        return card;
    }

    public void Present(AdFormat format, string rewardText, float seconds, Action<bool> ended)
    {
        ArgumentNullException.ThrowIfNull(ended);
        Format = format;
        _ended = ended;
        _duration = MathF.Max(0.1f, seconds);
        _elapsed = 0f;
        if (titleText != null)
        {
            titleText.Value = format == AdFormat.Rewarded ? RewardedTitle : InterstitialTitle;
        }

        if (this.rewardText != null)
        {
            this.rewardText.Value = format == AdFormat.Rewarded ? rewardText : "THE GAME GOES ON IN A MOMENT";
        }

        GameObject.SetActive(true);
        clip?.Play(StandardClips.PopInName);
        Draw();
    }

    /// <summary>Ends the ad early: a rewarded ad closed here grants nothing.</summary>
    public void OnCloseBtn()
    {
        if (IsShowing)
        {
            End(false);
        }
    }

    protected override void Update()
    {
        if (!IsShowing)
        {
            return;
        }

        _elapsed += Engine.Clock.UnscaledDeltaTime;
        if (_elapsed >= _duration)
        {
            End(true);
            return;
        }

        Draw();
    }

    private void Draw()
    {
        if (ring != null)
        {
            ring.FillAmount = Remaining / _duration;
        }

        _seconds ??= new NumberText(secondsText);
        _seconds.SetInt((long)MathF.Ceiling(Remaining));
    }

    private void End(bool completed)
    {
        var ended = _ended;
        _ended = null;
        GameObject.SetActive(false);
        ended?.Invoke(completed);
    }
}
