using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>Small builders for the HUD's widgets: a rect, a rounded panel, an icon, an outlined text.</summary>
public static class UiWidgets
{
    /// <summary>A child object with a rect transform.</summary>
    public static RectTransform AddRect(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A child rect that fills its parent.</summary>
    public static RectTransform AddLayer(Transform parent, string name) => AddRect(parent, name).Stretch();

    /// <summary>A rounded panel.</summary>
    public static Image AddPanel(Transform parent, string name, Color color, float cornerRadius, bool dropShadow = false)
    {
        var image = AddRect(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.DropShadow = dropShadow;
        return image;
    }

    /// <summary>
    /// A modal window: a dimming mask over the whole layer that takes the pointer, and a cream rounded window of
    /// <paramref name="size"/> in its middle with a navy band along its top edge (the title's), or along its
    /// bottom edge with <paramref name="bandAtBottom"/> (the answers' of a question, read after it).
    /// </summary>
    public static (Image Mask, Image Window, Image Band) AddModalWindow(RectTransform root, Vector2 size, float bandHeight = 84f, bool bandAtBottom = false)
    {
        var mask = root.GameObject.AddComponent<Image>();
        mask.Color = new Color(10, 20, 35, 120);
        mask.RaycastTarget = true;

        var window = AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        window.Rect().SizeDelta = size;

        // Every modal window stays inside the window at any size and interface scale.
        var fit = root.GameObject.GetComponent<FitToCanvas>() ?? root.GameObject.AddComponent<FitToCanvas>();
        fit.content = size;
        AddFocusScope(root);

        var band = AddPanel(window.Transform, "Band", Color.FromHex("#24466B"), 28f);
        float edge = bandAtBottom ? 1f : 0f;
        band.Rect().Set(new Vector2(0f, edge), new Vector2(1f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, bandHeight));
        return (mask, window, band);
    }

    /// <summary>
    /// A building panel's window: a dimming mask over the whole layer that takes the pointer, a cream window of
    /// <paramref name="size"/> docked right of centre (the parked truck stays in view on the left) and a navy
    /// header along its top with the gold <paramref name="title"/> at its left.
    /// </summary>
    public static (Image Mask, Image Window, Image Header) AddBuildingWindow(
        RectTransform root, string title, Vector2 size, byte maskAlpha, float titleWidth)
    {
        var mask = root.GameObject.AddComponent<Image>();
        mask.Color = new Color(10, 20, 35, maskAlpha);
        mask.RaycastTarget = true;

        var window = AddPanel(root.Transform, "Window", Color.FromHex("#FFF8EC"), 28f, dropShadow: true);
        window.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 20f), size);

        // Inside the window at any size and interface scale, its offset from the edge included; the focus
        // stays on its buttons, never on the HUD behind the mask.
        KeepRoom(root, size + new Vector2(80f, 40f), 12f, aboveBanner: true);

        // A building's window leaves the truck to its building: it parks it, or closes when it drives away.
        AddFocusScope(root).holdsPlay = false;
        var header = AddPanel(window.Transform, "Header", HudTemplates.Navy, 28f);
        header.Rect().Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 100f));
        AddText(header.Transform, "Title", title, 34f, HudTemplates.BannerGold, TextAlignment.Left)
            .Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(titleWidth, 50f));
        return (mask, window, header);
    }

    /// <summary>Keeps the keyboard and gamepad focus on the buttons under <paramref name="root"/> while it is shown.</summary>
    public static FocusScope AddFocusScope(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.GameObject.GetComponent<FocusScope>() ?? root.GameObject.AddComponent<FocusScope>();
    }

    /// <summary>
    /// A layer that fills its canvas but needs at least <paramref name="room"/> canvas units (and
    /// <paramref name="margin"/> round it): where the canvas is smaller (a large interface size) the layer
    /// shrinks to fit, and still covers the whole canvas.
    /// </summary>
    public static FitToCanvas KeepRoom(RectTransform root, Vector2 room, float margin = 0f, bool aboveBanner = false)
    {
        ArgumentNullException.ThrowIfNull(root);
        var fit = root.GameObject.GetComponent<FitToCanvas>() ?? root.GameObject.AddComponent<FitToCanvas>();
        fit.content = room;
        fit.margin = margin;
        fit.aboveBanner = aboveBanner;
        return fit;
    }

    /// <summary>The room a panel laid out against the whole window needs (canvas units).</summary>
    public static readonly Vector2 FullScreenRoom = new(1000f, 560f);

    /// <summary>An icon from the atlas, drawn in natural colours.</summary>
    public static Image AddIcon(Transform parent, string name, string sprite)
    {
        var image = AddRect(parent, name).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A bold outlined text.</summary>
    public static Text AddText(Transform parent, string name, string value, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var text = AddRect(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>The rect transform of a component's object (every widget has one).</summary>
    public static RectTransform Rect(this Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        return widget.GetComponent<RectTransform>() ?? widget.GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Fixed size at an anchor point of the parent, measured to the pivot.</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Set(anchor, anchor, pivot, position, size);
    }

    /// <summary>Centred in the parent at an offset (canvas units, Y down).</summary>
    public static RectTransform Centered(this RectTransform rect, Vector2 position, Vector2 size) =>
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
}
