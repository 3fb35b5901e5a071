using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>The order in which a canvas draws its widgets, which decides what is on top.</summary>
internal static class DrawOrder
{
    /// <summary>Whether <paramref name="a"/> draws over <paramref name="b"/> on their canvas: a child after its parent, a later sibling (and all below it) after an earlier one.</summary>
    public static bool DrawsAfter(Transform a, Transform b)
    {
        int depthA = Depth(a);
        int depthB = Depth(b);
        while (depthA > depthB)
        {
            if (a.Parent == b)
            {
                return true;
            }

            a = a.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            if (b.Parent == a)
            {
                return false;
            }

            b = b.Parent!;
            depthB--;
        }

        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }

        return a != b && a.GetSiblingIndex() > b.GetSiblingIndex();
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
