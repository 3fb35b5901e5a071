using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A small "SAVED" mark in the bottom right corner when a flush reaches the disk: it fades in and out over
/// <see cref="showSeconds"/> on real time, so it also shows while the game is paused. The game flushes every
/// few seconds, so the mark shows at most once per <see cref="minGapSeconds"/>.
/// </summary>
public sealed class AutosaveIndicator : Component
{
    public const string SavedText = "SAVED";

    public float showSeconds = 1.6f;
    public float minGapSeconds = 30f;
    public CanvasGroup? group;

    private long _seenFlushes = -1;
    private float _shownFor = float.MaxValue;
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The mark is on screen.</summary>
    public bool IsShown => group != null && group.GameObject.ActiveSelf;

    /// <summary>Builds the mark, hidden, in the bottom right corner of the canvas.</summary>
    public static AutosaveIndicator Create(Transform canvas)
    {
        var root = UiWidgets.AddRect(canvas, nameof(AutosaveIndicator)).Stretch();
        var indicator = root.GameObject.AddComponent<AutosaveIndicator>();
        var plate = UiWidgets.AddPanel(root.Transform, "Plate", HudTemplates.Navy.WithAlpha(0.8f), 16f);
        plate.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16f, -70f), new Vector2(150f, 40f));
        UiWidgets.AddIcon(plate.Transform, "Icon", IconNames.Check).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(28f, 28f));
        var text = UiWidgets.AddText(plate.Transform, "Text", SavedText, 20f, Color.White);
        text.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(16f, 0f), new Vector2(-40f, 0f));
        indicator.group = plate.GameObject.AddComponent<CanvasGroup>();
        plate.GameObject.SetActive(false);
        return indicator;
    }

    protected override void Update()
    {
        if (!PlayerPrefsManager.HasStore || group == null)
        {
            return;
        }

        long flushes = PlayerPrefsManager.Store.FlushCount;
        if (_seenFlushes < 0)
        {
            _seenFlushes = flushes;
        }
        else if (flushes != _seenFlushes && Engine.Clock.UnscaledTimeExact - _shownAt >= minGapSeconds)
        {
            _seenFlushes = flushes;
            _shownAt = Engine.Clock.UnscaledTimeExact;
            _shownFor = 0f;
            group.GameObject.SetActive(true);
        }

        if (_shownFor >= showSeconds)
        {
            return;
        }

        _shownFor += Engine.Clock.UnscaledDeltaTime;
        float t = _shownFor / showSeconds;
        group.Alpha = t < 0.15f ? t / 0.15f : t > 0.7f ? MathF.Max(0f, (1f - t) / 0.3f) : 1f;
        if (_shownFor >= showSeconds)
        {
            group.GameObject.SetActive(false);
        }
    }
}
