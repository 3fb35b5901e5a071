using Timberhaul.Runtime.UI;
using RuntimeColor = Timberhaul.Runtime.Rendering.Color;

namespace Timberhaul.Game.UI.Icons;

/// <summary>The game's sprites for the host: the icons of <see cref="IconArt"/> and the button and panel faces of <see cref="ButtonArt"/>.</summary>
public sealed class GameSpriteArt : ISpriteArt
{
    private static readonly string[] IconList = IconNames.All.Where(name => !IconNames.IsStretched(name)).ToArray();

    public static GameSpriteArt Instance { get; } = new();

    private GameSpriteArt()
    {
    }

    public IReadOnlyList<string> Icons => IconList;

    public bool IsStretched(string name) => IconNames.IsStretched(name);

    public void PaintIcon(string name, IShapePainter painter) => IconArt.Paint(name, painter);

    public void PaintStretched(string name, IShapePainter painter, UiRect rect, float cornerRadius, RuntimeColor tint) =>
        ButtonArt.Paint(painter, name, rect, cornerRadius, tint);
}
