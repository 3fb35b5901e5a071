using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Saw;

/// <summary>
/// The attack-range booster on the saw: the cut's width from the booster factor, and the machine copies
/// that show it. The player keeps its booster effect in step with the returned width.
/// </summary>
public static class AttackRangeCopies
{
    /// <summary>The booster factor rounded to a whole width, halves to even (1.5 and 2.5 both give 2).</summary>
    public static int WidthFor(float factor) => (int)MathF.Round(factor, MidpointRounding.ToEven);

    /// <summary>
    /// Sets the attack trigger's x scale to the width, removes the old copies, then at width 1 shows the
    /// machine and at 2 or more shows that many copies (damage-coloured while the damage booster runs).
    /// Below 1 the trigger has no width and nothing else changes. Returns the width.
    /// </summary>
    public static int Apply(SawMachine? machine, Transform? attackTrigger, float factor, bool damageBuffActive)
    {
        int width = WidthFor(factor);
        if (attackTrigger != null)
        {
            attackTrigger.LocalScale = new Vector3(width, 1f, 1f);
        }

        if (machine == null)
        {
            return width;
        }

        machine.ClearSawBuff();
        if (width == 1)
        {
            machine.GameObject.SetActive(true);
        }
        else if (width >= 2)
        {
            machine.AddSawBuff(width);
            machine.SetSawBuffColor(damageBuffActive);
        }

        return width;
    }
}
