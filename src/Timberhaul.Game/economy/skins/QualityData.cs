using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Economy.Skins;

/// <summary>One quality level of cards: its name, colour and the number added to a card's level on screen.</summary>
public sealed class QualityData
{
    public string name = string.Empty;
    public Color color = Color.White;
    public int baseLevel;
}
