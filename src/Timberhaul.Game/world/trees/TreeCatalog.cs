using System.Globalization;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The tree kinds of the game: every look on every island, each with its own template, so each island's
/// trees get their own balancing row ("Pine_01" is the pine of the first island). Kind id = level × 5 + look.
/// </summary>
public static class TreeCatalog
{
    /// <summary>Looks per island.</summary>
    public const int LookCount = 5;

    /// <summary>The template (and balancing row) name of a look on an island (level counted from 0).</summary>
    public static string TemplateName(TreeLook look, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{look}_{level + 1:00}");

    /// <summary>The kind id of a look on an island.</summary>
    public static int KindId(int level, TreeLook look) => (level * LookCount) + (int)look;

    /// <summary>The look of a kind id.</summary>
    public static TreeLook LookOf(int kindId) => (TreeLook)(Math.Max(0, kindId) % LookCount);

    /// <summary>The tree kinds for <paramref name="levelCount"/> islands, in kind-id order.</summary>
    public static List<TreeData> CreateTreeList(int levelCount)
    {
        var list = new List<TreeData>(Math.Max(0, levelCount) * LookCount);
        for (int level = 0; level < levelCount; level++)
        {
            for (int look = 0; look < LookCount; look++)
            {
                var treeLook = (TreeLook)look;
                string name = TemplateName(treeLook, level);
                list.Add(new TreeData
                {
                    name = name,
                    treeClassDataList =
                    {
                        new TreeClassData
                        {
                            m_class = treeLook == TreeLook.Golden ? TreeClass.Golden : TreeClass.Normal,
                            template = TreeTemplates.Get(name, treeLook),
                            weight = 1,
                        },
                    },
                });
            }
        }

        return list;
    }
}
