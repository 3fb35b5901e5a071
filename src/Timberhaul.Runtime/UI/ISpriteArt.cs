using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// The game's sprites as painting code, registered as an engine service. The host paints every icon once
/// into its icon atlas and draws <c>Image.Sprite</c> names from it; stretched sprites (button faces,
/// panels) are painted at each image's own size so their corners stay round. A new build of the art gets
/// a new atlas.
/// </summary>
public interface ISpriteArt
{
    /// <summary>The sprites that keep their square shape inside an image, in atlas order.</summary>
    IReadOnlyList<string> Icons { get; }

    /// <summary>True for a sprite that stretches to its image's rectangle.</summary>
    bool IsStretched(string name);

    /// <summary>Paints icon <paramref name="name"/> in the unit square (origin top left, Y down).</summary>
    void PaintIcon(string name, IShapePainter painter);

    /// <summary>Paints stretched sprite <paramref name="name"/> over <paramref name="rect"/>, tinted by <paramref name="tint"/>.</summary>
    void PaintStretched(string name, IShapePainter painter, UiRect rect, float cornerRadius, Color tint);
}
