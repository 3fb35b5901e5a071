using System.Numerics;
using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>Everything that decides how a painted image looks and where it lands: equal keys paint equal triangles.</summary>
internal readonly record struct PlateKey(
    Matrix3x2 ToScreen,
    UiRect Rect,
    RuntimeColor Color,
    float Alpha,
    bool Grey,
    bool Pressed,
    float Fill,
    FillMethod FillMethod,
    float CornerRadius,
    bool DropShadow,
    string? Sprite);
