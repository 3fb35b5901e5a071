using Timberhaul.Game.Core;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Economy.Factory;

/// <summary>
/// One step of the product ladder: the look is authored on the factory (model, icon, colour, turn), the
/// numbers come from the product table's row of the same index.
/// </summary>
public sealed class ProductData
{
    /// <summary>The index on the ladder.</summary>
    public int id;

    public string name = string.Empty;

    public string desc = string.Empty;

    public BigFloat cost;

    /// <summary>Base income per item.</summary>
    public BigFloat value;

    public float factor1 = 1f;

    public float factor2 = 1f;

    /// <summary>The model of one item (pile and belt).</summary>
    public Mesh? model;

    /// <summary>Icon name in the atlas.</summary>
    public string icon = string.Empty;

    /// <summary>Tint of the icon and the model.</summary>
    public Color color = Color.White;

    /// <summary>Degrees around the vertical axis for the model.</summary>
    public float rotateAngleY;
}
