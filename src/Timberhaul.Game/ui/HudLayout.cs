using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Keeps the HUD readable on narrow (portrait) windows: when the canvas is narrower than
/// <see cref="narrowWidth"/> the level progress moves below the counters and the side columns move down
/// with it. Checks the canvas width each frame and moves widgets only when the arrangement changes.
/// </summary>
public sealed class HudLayout : Component
{
    public float narrowWidth = 1000f;

    /// <summary>The island name, progress bar and stars.</summary>
    public RectTransform? progressGroup;

    /// <summary>The worker and pack columns on the left.</summary>
    public List<RectTransform> leftColumns = new();

    public Vector2 wideProgressPosition = new(0f, 12f);
    public Vector2 narrowProgressPosition = new(0f, 216f);

    /// <summary>How far the left columns move down on narrow windows.</summary>
    public float narrowColumnShift = 110f;

    private readonly List<Vector2> _columnWide = new();
    private int _arrangement = -1;

    /// <summary>True while the narrow arrangement is used.</summary>
    public bool IsNarrow => _arrangement == 1;

    protected override void Awake()
    {
        _columnWide.Clear();
        foreach (var column in leftColumns)
        {
            _columnWide.Add(column.AnchoredPosition);
        }
    }

    protected override void LateUpdate()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null)
        {
            return;
        }

        int arrangement = canvas.CurrentSize.X < narrowWidth ? 1 : 0;
        if (arrangement == _arrangement)
        {
            return;
        }

        _arrangement = arrangement;
        bool narrow = arrangement == 1;
        if (progressGroup != null)
        {
            progressGroup.AnchoredPosition = narrow ? narrowProgressPosition : wideProgressPosition;
        }

        for (int i = 0; i < leftColumns.Count && i < _columnWide.Count; i++)
        {
            leftColumns[i].AnchoredPosition = _columnWide[i] + (narrow ? new Vector2(0f, narrowColumnShift) : Vector2.Zero);
        }
    }
}
