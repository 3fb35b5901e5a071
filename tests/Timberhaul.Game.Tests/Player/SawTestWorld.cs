using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Player;

/// <summary>A fresh engine and an empty store, with helpers to build machines, set machine levels and step frames.</summary>
internal sealed class SawTestWorld
{
    public const float Dt = 1f / 60f;

    public SawTestWorld()
    {
        Engine = new Engine();
        PlayerPrefsManager.Store = new InMemoryKeyValueStore();
    }

    public Engine Engine { get; }

    /// <summary>Stores a machine stage and the four stored machine levels, as the upgrades leave them.</summary>
    public static void SetStoredLevels(int stage, int level1, int level2, int level3, int level4)
    {
        var store = PlayerPrefsManager.Store;
        store.SetInt(UserData.MACHINE_UPGRADE_STAGE, stage);
        store.SetInt(UserData.PROP_A1_LEVEL, level1);
        store.SetInt(UserData.PROP_A2_LEVEL, level2);
        store.SetInt(UserData.PROP_A3_LEVEL, level3);
        store.SetInt(UserData.PROP_A4_LEVEL, level4);
    }

    public static SawLevelData Level(int cols, int rows, float scale = 1f, float spin = 0f, float groupSpin = 0f) => new()
    {
        sawColNum = cols,
        sawRowNum = rows,
        sawScale = scale,
        sawRotSpeed = spin,
        baseRotSpeed = groupSpin,
    };

    /// <summary>A machine from a template, with a copy group beside it as the player gives one.</summary>
    public T Make<T>(Prefab prefab)
        where T : SawMachine
    {
        var go = Engine.Instantiate(prefab);
        var machine = go.GetComponent<T>() ?? throw new InvalidOperationException(prefab.Name + " has no " + typeof(T).Name);
        machine.sawBaseBuffGroup = new GameObject("SawBaseBuffGroup").Transform;
        return machine;
    }

    /// <summary>A machine built at fixed counts and size, whatever the stored levels.</summary>
    public T MakeAt<T>(Prefab prefab, int cols, int rows, float scale = 1f)
        where T : SawMachine
    {
        var machine = Make<T>(prefab);
        machine.initSawLevelData = Level(cols, rows, scale);
        machine.deltaSawLevelData = Level(0, 0, 0f);
        machine.isDebug = true;
        machine.UpdateSawLevel();
        return machine;
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Dt);
        }
    }
}
