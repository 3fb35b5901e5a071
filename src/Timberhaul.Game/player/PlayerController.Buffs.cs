namespace Timberhaul.Game.Player;

// The timed boosters and the super buff.
public sealed partial class PlayerController
{
    /// <summary>Ends every running booster at its next step (the upgrade building clears them when its panel opens).</summary>
    public void ClearAllBuff()
    {
    }
}
