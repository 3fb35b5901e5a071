/*
 * Builds the keys UiRenderer hands its plate cache for images and texts alike; record equality
 * compares every member, so any input that changes the painting must be in the key.
 */
using System.Numerics;
using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>Everything that decides how a painted image or a text looks and where it lands: equal keys paint equal triangles.</summary>
internal readonly record struct PlateKey(
    Matrix3x2 ToScreen,
    UiRect Rect,
    RuntimeColor Color,
    RuntimeColor Outline,
    float Alpha,
    bool Grey,
    bool Pressed,
    float Fill,
    FillMethod FillMethod,
    float CornerRadius,
    bool DropShadow,
    string? Sprite,
    int Version,
    float Size,
    int Style)
{
    /// <summary>
    /// Takes the image's own colour, since the pressed flag already accounts for the darkening.
    /// </summary>
    public static PlateKey ForImage(Image image, Matrix3x2 toScreen, UiRect rect, float alpha, bool grey, bool pressed, float fill) =>
        new(toScreen, rect, image.Color, default, alpha, grey, pressed, fill, image.FillMethod, image.CornerRadius, image.DropShadow, image.Sprite, 0, 0f, 0);

    public static PlateKey ForText(Text text, Matrix3x2 toScreen, UiRect rect, float alpha, bool grey, float textScale)
    {
        // Alignment must stay below 256 to leave bits 8 to 10 free; bold with wrap adds 256 + 1024
        // = 1280.
        int style = (int)text.Alignment | (text.Bold ? 1 << 8 : 0) | (text.AutoShrink ? 1 << 9 : 0) | (text.Wrap ? 1 << 10 : 0);
        // Fill carries the text scale, and Version stands for the characters, which are not
        // compared.
        return new(toScreen, rect, text.Color, text.OutlineColor, alpha, grey, false, textScale, FillMethod.None, 0f, false, null, text.Version, text.FontSize, style);
    }
}
