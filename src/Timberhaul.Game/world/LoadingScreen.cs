using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World;

/// <summary>
/// The screen shown while a scene loads: one instance that survives scene loads (a second one destroys
/// itself). <see cref="Show"/> holds the new scene's activation back, shows the load's progress as a bar
/// and an "NN%" text, allows activation after at least one second, and fades out once the load is done.
/// </summary>
public sealed class LoadingScreen : MonoSingleton<LoadingScreen>
{
    /// <summary>Animation trigger that fades the screen in.</summary>
    public const string ShowTrigger = "Show";

    /// <summary>Animation trigger that fades the screen out; <see cref="Hide"/> runs when it ends.</summary>
    public const string HideTrigger = "Hide";

    private static readonly string[] PercentTexts = Enumerable.Range(0, 101)
        .Select(static i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private static LoadingScreen? s_live;

    /// <summary>Show the "NN%" text under the bar.</summary>
    public bool showPercentText = true;

    /// <summary>Seconds the screen is shown at least before the new scene may activate.</summary>
    public float minShowTime = 1f;

    /// <summary>Seconds of the fade in and out.</summary>
    public float fadeTime = 0.3f;

    /// <summary>Sort order of the screen's canvas: above every game canvas.</summary>
    public int sortOrder = 1000;

    /// <summary>The first show (the game's start) is there at once: the window opens onto it, with nothing to fade from.</summary>
    public bool instantFirstShow = true;

    private readonly List<(Image Image, Color Color)> _images = new();
    private readonly List<(Text Text, Color Color, Color Outline)> _texts = new();
    private GameObject? _canvasObject;
    private Image? _fill;
    private Text? _percent;
    private SceneLoadOperation? _operation;
    private bool _tracking;
    private bool _hideTriggered;
    private float _timer;
    private float _alpha;
    private float _fadeDirection;
    private int _shownPercent = -1;
    private bool _shownBefore;

    /// <summary>The screen is shown.</summary>
    public bool IsVisible => _canvasObject != null && _canvasObject.ActiveSelf;

    /// <summary>A load is being tracked.</summary>
    public bool IsTracking => _tracking;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float Progress => _fill?.FillAmount ?? 0f;

    /// <summary>The percentage text as shown.</summary>
    public string PercentText => _percent?.Value ?? string.Empty;

    /// <summary>The last animation trigger fired ("Show" or "Hide"), or "".</summary>
    public string LastTrigger { get; private set; } = string.Empty;

    /// <summary>Shows the screen over <paramref name="operation"/>, holding its activation until the minimum time has passed.</summary>
    public void Show(SceneLoadOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        EnsureWidgets();
        _canvasObject!.SetActive(true);
        operation.AllowSceneActivation = false;
        _operation = operation;
        _timer = 0f;
        _hideTriggered = false;
        SetProgress(0f);
        SetTrigger(ShowTrigger);
        if (!_shownBefore && instantFirstShow)
        {
            _alpha = 1f;
            _fadeDirection = 0f;
            ApplyAlpha();
        }

        _shownBefore = true;
        _tracking = true;
    }

    /// <summary>Hides the screen and stops tracking (called when the fade-out ends).</summary>
    public void Hide()
    {
        if (_canvasObject != null)
        {
            _canvasObject.SetActive(false);
        }

        _tracking = false;
        _operation = null;
        _fadeDirection = 0f;
    }

    protected override void Awake()
    {
        if (s_live != null && s_live != this && Component.IsAlive(s_live) && ReferenceEquals(s_live.Engine, Engine))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        s_live = this;
        GameObject.DontDestroyOnLoad(GameObject);
        EnsureWidgets();
        _canvasObject!.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (s_live == this)
        {
            s_live = null;
        }
    }

    protected override void Update()
    {
        float dt = Engine.Clock.UnscaledDeltaTime;
        StepFade(dt);
        if (!_tracking || _operation == null)
        {
            return;
        }

        var op = _operation;
        SetProgress(op.Progress);
        if (!op.IsDone || _hideTriggered)
        {
            _timer += dt;
            if (_timer >= minShowTime)
            {
                op.AllowSceneActivation = true;
            }
        }

        if (op.IsDone && !_hideTriggered)
        {
            _hideTriggered = true;
            SetTrigger(HideTrigger);
        }
    }

    private void SetProgress(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        if (_fill != null)
        {
            _fill.FillAmount = progress;
        }

        int percent = (int)MathF.Ceiling(progress * 100f);
        if (_percent != null && percent != _shownPercent)
        {
            _shownPercent = percent;
            _percent.Value = PercentTexts[Math.Clamp(percent, 0, 100)];
        }
    }

    // The "Show" and "Hide" animations are plain fades of every widget's alpha.
    private void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        _fadeDirection = trigger == ShowTrigger ? 1f : -1f;
        if (trigger == ShowTrigger)
        {
            _alpha = 0f;
            ApplyAlpha();
        }
    }

    private void StepFade(float dt)
    {
        if (_fadeDirection == 0f)
        {
            return;
        }

        float step = fadeTime <= 0f ? 1f : dt / fadeTime;
        _alpha = Math.Clamp(_alpha + (step * _fadeDirection), 0f, 1f);
        ApplyAlpha();
        if (_fadeDirection > 0f && _alpha >= 1f)
        {
            _fadeDirection = 0f;
        }
        else if (_fadeDirection < 0f && _alpha <= 0f)
        {
            Hide();
        }
    }

    private void ApplyAlpha()
    {
        foreach (var (image, color) in _images)
        {
            image.Color = color.WithAlpha(color.A / 255f * _alpha);
        }

        foreach (var (text, color, outline) in _texts)
        {
            text.Color = color.WithAlpha(color.A / 255f * _alpha);
            text.OutlineColor = outline.WithAlpha(outline.A / 255f * 0.8f * _alpha);
        }
    }

    private void EnsureWidgets()
    {
        if (_canvasObject != null)
        {
            return;
        }

        _canvasObject = new GameObject("LoadingCanvas");
        _canvasObject.Transform.SetParent(Transform, false);
        _canvasObject.AddComponent<RectTransform>().Stretch();
        var canvas = _canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;

        var backdrop = AddImage(_canvasObject.Transform, "Backdrop", Color.FromHex("#2E86B8"), 0f);
        backdrop.RaycastTarget = true;
        backdrop.GetComponent<RectTransform>()!.Stretch();

        // The panel keeps inside the window at any interface size.
        var holder = UI.UiWidgets.AddLayer(_canvasObject.Transform, "PanelHolder");
        UI.UiWidgets.KeepRoom(holder, new Vector2(620f, 300f), 12f);
        var panel = AddImage(holder.Transform, "Panel", Color.FromHex("#FFF8EC"), 28f);
        panel.DropShadow = true;
        Place(panel, new Vector2(0, 40), new Vector2(620, 220));

        // Navy on the cream panel, as the other windows' texts, without the outline texts over the scene need.
        var title = AddText(panel.Transform, "Title", "LOADING", 44f, UI.HudTemplates.Navy, Color.Clear);
        Place(title, new Vector2(0, -52), new Vector2(560, 60));

        var barBack = AddImage(panel.Transform, "BarBack", Color.FromHex("#D9C7A8"), 18f);
        Place(barBack, new Vector2(0, 14), new Vector2(520, 40));

        _fill = AddImage(barBack.Transform, "BarFill", Color.FromHex("#7CC95A"), 18f);
        _fill.FillMethod = FillMethod.Horizontal;
        _fill.FillAmount = 0f;
        _fill.GetComponent<RectTransform>()!.Stretch();

        _percent = AddText(panel.Transform, "Percent", PercentTexts[0], 32f, UI.HudTemplates.Navy, Color.Clear);
        Place(_percent, new Vector2(0, 70), new Vector2(300, 44));
        _percent.GameObject.SetActive(showPercentText);
    }

    private static void Place(Component widget, Vector2 position, Vector2 size)
    {
        var center = new Vector2(0.5f, 0.5f);
        widget.GetComponent<RectTransform>()!.Set(center, center, center, position, size);
    }

    private Image AddImage(Transform parent, string name, Color color, float cornerRadius)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        _images.Add((image, color));
        return image;
    }

    private Text AddText(Transform parent, string name, string value, float size, Color color, Color outline)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>();
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.OutlineColor = outline;
        _texts.Add((text, color, outline));
        return text;
    }
}
