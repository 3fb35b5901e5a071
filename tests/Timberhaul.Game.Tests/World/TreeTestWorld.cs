using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// A fresh engine with a seeded random source and a pool that serves wood drops, for tree field tests
/// without the whole game scene: tree managers are made here with their tuning set before they wake.
/// </summary>
internal sealed class TreeTestWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public TreeTestWorld(int seed = 3)
    {
        Engine = new Engine();
        Engine.Services.Register<IRandomSource>(new SeededRandom(seed));
        Pool = new GameObject(nameof(PoolManager)).AddComponent(new PoolManager
        {
            prefabDataList =
            {
                new PrefabData { type = PrefabType.WoodItem, prefab = TreeTemplates.WoodItem, startCacheAmount = 0, maxCacheAmount = 100 },
            },
        });
    }

    public Engine Engine { get; }

    public PoolManager Pool { get; }

    /// <summary>Kinds of the first island: ids 0 Pine, 1 Birch, 2 Oak, 3 Palm, 4 Golden.</summary>
    public static List<TreeData> Kinds() => TreeCatalog.CreateTreeList(1);

    /// <summary>A slot of kind <paramref name="kind"/> at (x, z) in the given state.</summary>
    public static SavedTree Slot(float x, float z, SavedTreeState state = SavedTreeState.NotLoad, int kind = 0) =>
        new(kind, new Vector3(x, 0f, z)) { State = state };

    /// <summary>A tree manager under construction-held wake, tuned by <paramref name="configure"/>, then woken and started.</summary>
    public TreeManager AddTreeManager(Action<TreeManager>? configure = null, Vector3? position = null)
    {
        Engine.BeginConstruction();
        TreeManager trees;
        try
        {
            var go = new GameObject("TreeField");
            go.Transform.Position = position ?? Vector3.Zero;
            trees = go.AddComponent<TreeManager>();
            trees.treeList = Kinds();
            configure?.Invoke(trees);
        }
        finally
        {
            Engine.EndConstruction();
        }

        Engine.Tick(Dt);
        return trees;
    }

    /// <summary>A tree manager holding the given slots (as a saved field would), on a field wide enough for them.</summary>
    public TreeManager AddField(params SavedTree[] slots) =>
        AddTreeManager(t => TakeSlots(t, slots));

    /// <summary>Sizes the field to hold slots up to 500 units from its centre, then hands it the slots.</summary>
    public static void TakeSlots(TreeManager trees, IEnumerable<SavedTree> slots)
    {
        trees.width = trees.length = 1000f;
        trees.SetSavedTreeList(slots.ToList());
    }

    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Dt));
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Dt);
        }
    }

    public void Dispose()
    {
        Engine.Shutdown();
        ContentPaths.Root = null!;
        TreeFieldLayouts.ClearCache();
    }
}
