namespace Timberhaul.Runtime.Physics;

/// <summary>Layer names (0 to 31) and masks built from them. The game names its layers at start.</summary>
public static class PhysicsLayers
{
    private static readonly string[] Names = CreateDefaults();

    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        Names[layer] = name;
    }

    /// <summary>The layer of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    private static string[] CreateDefaults()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[2] = "Ignore Raycast";
        names[5] = "UI";
        return names;
    }
}
