using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Keeps the HUD readable at every window size and interface size. Three arrangements: wide (the level
/// progress top centre between the counters and the buttons), compact for a landscape canvas with too
/// little room for that row (a large interface size: the progress moves under the buttons on the right and
/// the booster column to the bottom right corner, the worker and pack columns to the bottom left), and narrow for portrait windows (the progress below the
/// counters, the left columns moved down with it). Then <see cref="HudFit"/> sizes the groups: each keeps
/// the interface size unless it would leave the window or cover a group before it in
/// <see cref="fitGroups"/>, and then shrinks only as far as it must. Works only when the canvas changes.
/// </summary>
public sealed class HudLayout : Component
{
    public float narrowWidth = 1000f;

    /// <summary>A landscape canvas lower than this uses the compact arrangement too.</summary>
    public float compactHeight = 560f;

    /// <summary>The island name, progress bar and stars.</summary>
    public RectTransform? progressGroup;

    /// <summary>The settings, shop and coupon buttons at the top right (compact: the progress hangs under them).</summary>
    public RectTransform? topButtons;

    /// <summary>The booster buttons on the right.</summary>
    public RectTransform? buffColumn;

    /// <summary>The worker and pack columns on the left.</summary>
    public List<RectTransform> leftColumns = new();

    /// <summary>The groups sized for the window, most important first (the first keeps its size longest).</summary>
    public List<RectTransform> fitGroups = new();

    /// <summary>
    /// Hints that give way to every group (the resting joystick, the guide hand's slide), fitted after the
    /// groups in this order: each takes the room left beside the groups and the hints before it, and none
    /// (scale 0, so it does not show) when less than <see cref="giveWayMinScale"/> is left.
    /// </summary>
    public List<RectTransform> giveWay = new();

    /// <summary>Below this scale a hint would be too small to read and is not shown.</summary>
    public float giveWayMinScale = 0.5f;

    public Vector2 wideProgressPosition = new(0f, 12f);
    public Vector2 narrowProgressPosition = new(0f, 216f);

    /// <summary>Compact: the progress under the top right buttons, measured from the top right corner.</summary>
    public Vector2 compactProgressPosition = new(-16f, 100f);

    /// <summary>Compact: the booster column from the bottom right corner.</summary>
    public Vector2 compactBuffPosition = new(-16f, -16f);

    /// <summary>How far the left columns move down on narrow windows.</summary>
    public float narrowColumnShift = 110f;

    /// <summary>Room kept along the window's edges and between groups, canvas units.</summary>
    public float margin = 4f;
    public float gap = 8f;

    private readonly List<Vector2> _columnWide = new();
    private (Vector2 Anchor, Vector2 Pivot) _progressWide;
    private (Vector2 Anchor, Vector2 Pivot, Vector2 Position) _buffWide;
    private UiRect[] _rects = Array.Empty<UiRect>();
    private Vector2[] _pivots = Array.Empty<Vector2>();
    private float[] _scales = Array.Empty<float>();
    private Canvas? _canvas;
    private Vector2 _fittedFor = new(-1f, -1f);
    private int _arrangement = -1;
    private int _fittedShown = -1;

    /// <summary>True while the narrow (portrait) arrangement is used.</summary>
    public bool IsNarrow => _arrangement == Narrow;

    /// <summary>True while the compact arrangement is used.</summary>
    public bool IsCompact => _arrangement == Compact;

    private const int Wide = 0;
    private const int Narrow = 1;
    private const int Compact = 2;

    /// <summary>The scale the fit gave a group (1 when it keeps the interface size; 1 for a group it does not size).</summary>
    public float ScaleOf(RectTransform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        return fitGroups.Contains(group) ? group.Transform.LocalScale.X : 1f;
    }

    /// <summary>Which arrangement a canvas of this size (canvas units) gets.</summary>
    public int ArrangementFor(Vector2 canvas)
    {
        bool portrait = canvas.Y > canvas.X;
        if (canvas.X < narrowWidth && portrait)
        {
            return Narrow;
        }

        return canvas.X < narrowWidth || canvas.Y < compactHeight ? Compact : Wide;
    }

    protected override void Awake()
    {
        _columnWide.Clear();
        foreach (var column in leftColumns)
        {
            _columnWide.Add(column.AnchoredPosition);
        }

        if (progressGroup != null)
        {
            _progressWide = (progressGroup.AnchorMin, progressGroup.Pivot);
        }

        if (buffColumn != null)
        {
            _buffWide = (buffColumn.AnchorMin, buffColumn.Pivot, buffColumn.AnchoredPosition);
        }

        // Room for the hints as well, fitted after the groups.
        _rects = new UiRect[fitGroups.Count + giveWay.Count];
        _pivots = new Vector2[fitGroups.Count + giveWay.Count];
        _scales = new float[fitGroups.Count + giveWay.Count];
        Array.Fill(_scales, 1f);
    }

    protected override void LateUpdate()
    {
        _canvas ??= GetComponentInParent<Canvas>();
        if (_canvas == null)
        {
            return;
        }

        var size = _canvas.CurrentSize;
        int arrangement = ArrangementFor(size);
        if (arrangement != _arrangement)
        {
            _arrangement = arrangement;
            Arrange(arrangement);
            _fittedFor = new Vector2(-1f, -1f);
        }

        int shown = ShownGroups();
        if (size != _fittedFor || shown != _fittedShown)
        {
            _fittedFor = size;
            _fittedShown = shown;
            Fit(size);
        }
    }

    // One bit per group that shows something; the fit runs again when one of them appears or goes.
    private int ShownGroups()
    {
        int bits = 0;
        for (int i = 0; i < fitGroups.Count && i < 31; i++)
        {
            if (Shows(fitGroups[i]))
            {
                bits |= 1 << i;
            }
        }

        return bits;
    }

    /// <summary>
    /// Whether a group shows anything: it is active and is a panel itself or has an active child (a column of
    /// worker buttons before any worker is unlocked shows nothing and takes no room).
    /// </summary>
    public static bool Shows(RectTransform group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (!group.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        if (group.GetComponent<Runtime.UI.Image>() != null || group.Transform.ChildCount == 0)
        {
            return true;
        }

        for (int c = 0; c < group.Transform.ChildCount; c++)
        {
            if (group.Transform.GetChild(c).GameObject.ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    private void Arrange(int arrangement)
    {
        if (progressGroup != null)
        {
            bool compact = arrangement == Compact;
            var anchor = compact ? new Vector2(1f, 0f) : _progressWide.Anchor;
            progressGroup.AnchorMin = anchor;
            progressGroup.AnchorMax = anchor;
            progressGroup.Pivot = compact ? new Vector2(1f, 0f) : _progressWide.Pivot;
            progressGroup.AnchoredPosition = arrangement switch
            {
                Narrow => narrowProgressPosition,
                Compact => compactProgressPosition,
                _ => wideProgressPosition,
            };
        }

        if (buffColumn != null)
        {
            bool compact = arrangement == Compact;
            var anchor = compact ? new Vector2(1f, 1f) : _buffWide.Anchor;
            buffColumn.AnchorMin = anchor;
            buffColumn.AnchorMax = anchor;
            buffColumn.Pivot = compact ? new Vector2(1f, 1f) : _buffWide.Pivot;
            buffColumn.AnchoredPosition = compact ? compactBuffPosition : _buffWide.Position;
        }

        // Compact: the left columns stand on the bottom left corner instead of hanging below the counters.
        for (int i = 0; i < leftColumns.Count && i < _columnWide.Count; i++)
        {
            var column = leftColumns[i];
            bool compact = arrangement == Compact;
            var anchor = compact ? new Vector2(0f, 1f) : Vector2.Zero;
            column.AnchorMin = anchor;
            column.AnchorMax = anchor;
            column.Pivot = anchor;
            column.AnchoredPosition = compact
                ? new Vector2(_columnWide[i].X, compactBuffPosition.Y)
                : _columnWide[i] + (arrangement == Narrow ? new Vector2(0f, narrowColumnShift) : Vector2.Zero);
        }
    }

    // In the compact arrangement the progress hangs under the top right buttons and scales with them about
    // their corner, as one block; every other group is sized on its own.
    private void Fit(Vector2 canvas)
    {
        var whole = new UiRect(0f, 0f, canvas.X, canvas.Y);
        bool hang = IsCompact && progressGroup != null && topButtons != null && fitGroups.Contains(topButtons);
        if (hang)
        {
            progressGroup!.AnchoredPosition = compactProgressPosition;
        }

        int n = 0;
        for (int i = 0; i < fitGroups.Count; i++)
        {
            var group = fitGroups[i];
            if ((hang && group == progressGroup) || (_fittedShown & (1 << i)) == 0)
            {
                continue;
            }

            var local = group.LocalRect(whole);
            _pivots[n] = new Vector2(local.X + (local.Width * group.Pivot.X), local.Y + (local.Height * group.Pivot.Y));
            if (hang && group == topButtons)
            {
                local = Union(local, progressGroup!.LocalRect(whole));
            }

            _rects[n++] = local;
        }

        HudFit.Solve(_rects.AsSpan(0, n), _pivots.AsSpan(0, n), canvas, margin, gap, _scales.AsSpan(0, n));
        FitGiveWay(whole, n);
        float hangScale = 1f;
        for (int i = fitGroups.Count - 1, k = n - 1; i >= 0; i--)
        {
            var group = fitGroups[i];
            if (hang && group == progressGroup)
            {
                continue;
            }

            // A group that shows nothing is sized again when it shows something.
            float scale = (_fittedShown & (1 << i)) == 0 ? 1f : _scales[k--];
            group.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (hang && group == topButtons)
            {
                hangScale = scale;
            }
        }

        if (hang)
        {
            // Both hang from the top right corner, so the block scales about the buttons' pivot.
            var corner = topButtons!.AnchoredPosition;
            progressGroup!.Transform.LocalScale = new Vector3(hangScale, hangScale, 1f);
            progressGroup.AnchoredPosition = corner + ((compactProgressPosition - corner) * hangScale);
        }
    }

    // The hints go last, beside the groups at the sizes just solved, so none of them covers a group.
    private void FitGiveWay(UiRect whole, int n)
    {
        var canvas = new Vector2(whole.Width, whole.Height);
        for (int i = 0; i < giveWay.Count; i++)
        {
            var hint = giveWay[i];
            var local = hint.LocalRect(whole);
            _rects[n] = local;
            _pivots[n] = new Vector2(local.X + (local.Width * hint.Pivot.X), local.Y + (local.Height * hint.Pivot.Y));
            float scale = HudFit.Room(_rects.AsSpan(0, n + 1), _pivots.AsSpan(0, n + 1), _scales.AsSpan(0, n + 1), n, canvas, margin, gap);
            scale = scale < giveWayMinScale ? 0f : scale;
            hint.Transform.LocalScale = new Vector3(scale, scale, 1f);

            // A hint with no room takes none from the next one.
            _scales[n] = scale;
            n += scale > 0f ? 1 : 0;
        }
    }

    private static UiRect Union(UiRect a, UiRect b)
    {
        float x = MathF.Min(a.X, b.X);
        float y = MathF.Min(a.Y, b.Y);
        return new UiRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
