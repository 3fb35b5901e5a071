using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// A scroll list: dragging (or the mouse wheel) moves <see cref="Content"/> inside the viewport (this widget,
/// or <see cref="Viewport"/>; give it a <see cref="RectMask"/> to clip), along the enabled axes. On release
/// the content glides on and slows down (<see cref="Inertia"/>), and past an end it springs back
/// (<see cref="ScrollMovement.Elastic"/>). A drag that starts on a button in the list scrolls instead of
/// clicking. Runs on real time. Put an <see cref="Image"/> raycast target on the viewport so presses
/// between items reach the list.
/// </summary>
public sealed class ScrollRect : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _previousContent;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; this widget's own rect transform when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds an elastic list takes, roughly, to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public bool Interactable { get; set; } = true;

    /// <summary>Glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public event Action<Vector2>? ValueChanged;

    public bool IsDragging => _dragging;

    /// <summary>
    /// Where the view is along the content, 0 at the start (top, left) to 1 at the end (bottom, right);
    /// an axis whose content fits in the view reads 0.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!TryGetRects(out var view, out var content))
            {
                return Vector2.Zero;
            }

            float x = content.Width > view.Width ? (view.X - content.X) / (content.Width - view.Width) : 0f;
            float y = content.Height > view.Height ? (view.Y - content.Y) / (content.Height - view.Height) : 0f;
            return new Vector2(x, y);
        }

        set
        {
            if (Content == null || !TryGetRects(out var view, out var content))
            {
                return;
            }

            var target = Content.AnchoredPosition;
            if (Horizontal && content.Width > view.Width)
            {
                target.X += view.X - (Math.Clamp(value.X, 0f, 1f) * (content.Width - view.Width)) - content.X;
            }

            if (Vertical && content.Height > view.Height)
            {
                target.Y += view.Y - (Math.Clamp(value.Y, 0f, 1f) * (content.Height - view.Height)) - content.Y;
            }

            Velocity = Vector2.Zero;
            SetContent(target);
        }
    }

    /// <summary>Stops the glide and any spring back.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Scrolls (at once) so a child of the content is in view, as near its current place as possible.</summary>
    public void ScrollTo(RectTransform item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var viewRect = Viewport ?? GetComponent<RectTransform>();
        if (Content == null || viewRect == null)
        {
            return;
        }

        var size = viewRect.CurrentCanvasSize;
        var view = viewRect.GetCanvasRect(size);
        var target = item.GetCanvasRect(size);
        var shift = Vector2.Zero;
        if (Horizontal)
        {
            shift.X = target.X < view.X ? view.X - target.X : target.Right > view.Right ? view.Right - target.Right : 0f;
        }

        if (Vertical)
        {
            shift.Y = target.Y < view.Y ? view.Y - target.Y : target.Bottom > view.Bottom ? view.Bottom - target.Bottom : 0f;
        }

        Velocity = Vector2.Zero;
        SetContent(Clamp(Content.AnchoredPosition + shift));
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Velocity = Vector2.Zero;

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        if (!IsUsable() || Content == null)
        {
            return;
        }

        _dragging = true;
        Velocity = Vector2.Zero;
        _dragStartPointer = eventData.CanvasPosition;
        _dragStartContent = Content.AnchoredPosition;
        _previousContent = _dragStartContent;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null)
        {
            return;
        }

        var moved = eventData.CanvasPosition - _dragStartPointer;
        var target = _dragStartContent + Mask(moved);
        if (MovementType != ScrollMovement.Unrestricted && TryGetRects(out var view, out _))
        {
            var offset = Offset(target);
            if (MovementType == ScrollMovement.Clamped)
            {
                target += offset;
            }
            else
            {
                // Past an end the content follows less and less: a rubber band.
                if (offset.X != 0f)
                {
                    target.X = target.X + offset.X - RubberDelta(offset.X, view.Width);
                }

                if (offset.Y != 0f)
                {
                    target.Y = target.Y + offset.Y - RubberDelta(offset.Y, view.Height);
                }
            }
        }

        SetContent(target);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => _dragging = false;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        if (!IsUsable() || Content == null)
        {
            return;
        }

        // Wheel up shows what lies above: the content moves down.
        float step = eventData.ScrollDelta * ScrollSensitivity;
        var delta = Vertical ? new Vector2(0f, step) : new Vector2(step, 0f);
        Velocity = Vector2.Zero;
        var target = Content.AnchoredPosition + delta;
        SetContent(MovementType == ScrollMovement.Unrestricted ? target : Clamp(target));
    }

    protected override void OnEnable() => UiEventSystem.For(Engine);

    protected override void OnDisable()
    {
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        float dt = Engine.Clock.UnscaledDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            // The glide speed follows the drag, smoothed over a few frames.
            var speed = (position - _previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, speed, MathF.Min(1f, dt * 10f));
            _previousContent = position;
            return;
        }

        var offset = MovementType == ScrollMovement.Unrestricted ? Vector2.Zero : Offset(position);
        if (offset == Vector2.Zero && Velocity == Vector2.Zero)
        {
            return;
        }

        var velocity = Velocity;
        var next = position;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? position.X : position.Y;
            float v = axis == 0 ? velocity.X : velocity.Y;
            float off = axis == 0 ? offset.X : offset.Y;
            if (MovementType == ScrollMovement.Elastic && off != 0f)
            {
                float rest = p + off;
                p = SmoothDamp(p, rest, ref v, MathF.Max(0.01f, Elasticity), dt);

                // Settle exactly at the end instead of creeping (or stepping past it).
                if (MathF.Sign(rest - p) != MathF.Sign(off) || (MathF.Abs(rest - p) < 0.5f && MathF.Abs(v) < 1f))
                {
                    p = rest;
                    v = 0f;
                }
            }
            else if (Inertia)
            {
                v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (MathF.Abs(v) < 1f)
                {
                    v = 0f;
                }

                p += v * dt;
            }
            else
            {
                v = 0f;
            }

            if (axis == 0)
            {
                next.X = p;
                velocity.X = v;
            }
            else
            {
                next.Y = p;
                velocity.Y = v;
            }
        }

        Velocity = Mask(velocity);
        if (MovementType == ScrollMovement.Clamped)
        {
            next = Clamp(next);
        }

        SetContent(next);
    }

    /// <summary>The pull on a rubber band stretched past an end, as a share of the view size.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize)) + 1f))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        return target + ((change + temp) * exp);
    }

    private bool IsUsable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 Clamp(Vector2 contentPosition) => contentPosition + Offset(contentPosition);

    private void SetContent(Vector2 position)
    {
        if (Content == null || Content.AnchoredPosition == position)
        {
            return;
        }

        Content.AnchoredPosition = position;
        ValueChanged?.Invoke(NormalizedPosition);
    }

    /// <summary>The move that would bring content placed at <paramref name="contentPosition"/> back inside its bounds.</summary>
    private Vector2 Offset(Vector2 contentPosition)
    {
        if (Content == null || !TryGetRects(out var view, out var content))
        {
            return Vector2.Zero;
        }

        var shift = contentPosition - Content.AnchoredPosition;
        content = new UiRect(content.X + shift.X, content.Y + shift.Y, content.Width, content.Height);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            offset.X = AxisOffset(view.X, view.Right, content.X, content.Right);
        }

        if (Vertical)
        {
            offset.Y = AxisOffset(view.Y, view.Bottom, content.Y, content.Bottom);
        }

        return offset;
    }

    /// <summary>Content shorter than the view sits at the start; longer content must cover the view.</summary>
    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        if (contentMax - contentMin <= viewMax - viewMin)
        {
            return viewMin - contentMin;
        }

        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }

        return contentMax < viewMax ? viewMax - contentMax : 0f;
    }

    /// <summary>The view and the content rectangles on the canvas.</summary>
    private bool TryGetRects(out UiRect view, out UiRect content)
    {
        var viewRect = Viewport ?? GetComponent<RectTransform>();
        if (viewRect == null || Content == null)
        {
            view = default;
            content = default;
            return false;
        }

        var size = viewRect.CurrentCanvasSize;
        view = viewRect.GetCanvasRect(size);
        content = Content.GetCanvasRect(size);
        return true;
    }
}
