using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Upgrade;

/// <summary>
/// How many levels one press of an upgrade's coin button buys: one, ten or as many as the coins and the
/// stage allow. The header button cycles it; while the panel is open the keys 1, 2 and 3 pick it.
/// </summary>
public sealed class UpgradeBulk : Component
{
    public static readonly int[] Amounts = { 1, 10, int.MaxValue };

    public Button? button;
    public Text? label;

    /// <summary>Levels a press buys (shared by the four upgrades).</summary>
    public static int Count { get; private set; } = 1;

    // One label per amount, so showing the panel makes no text.
    private static readonly string[] Labels = { "x1", "x10", "MAX" };

    public static string LabelOf(int count)
    {
        int at = Array.IndexOf(Amounts, count);
        return at >= 0 ? Labels[at] : "x" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Picks the amount (one of <see cref="Amounts"/>).</summary>
    public void Pick(int count)
    {
        Count = Array.IndexOf(Amounts, count) >= 0 ? count : 1;
        if (label != null)
        {
            label.Value = LabelOf(Count);
        }
    }

    public void Cycle() => Pick(Amounts[(Array.IndexOf(Amounts, Count) + 1) % Amounts.Length]);

    protected override void Awake() => button?.AddListener(Cycle);

    protected override void OnEnable() => Pick(Count);

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Alpha1))
        {
            Pick(1);
        }
        else if (input.GetKeyDown(KeyCode.Alpha2))
        {
            Pick(10);
        }
        else if (input.GetKeyDown(KeyCode.Alpha3))
        {
            Pick(int.MaxValue);
        }
    }
}
