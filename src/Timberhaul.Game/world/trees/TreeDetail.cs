namespace Timberhaul.Game.World.Trees;

/// <summary>How finely a tree model is cut: the near model, the far one, and the faint one low quality draws far away.</summary>
public enum TreeDetail
{
    Full,
    Far,
    Faint,
}
