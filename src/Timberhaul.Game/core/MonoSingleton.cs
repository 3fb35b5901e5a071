using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Core;

/// <summary>
/// Base of every manager: one instance reached through <see cref="Instance"/>, found in the loaded
/// scenes or created on first use. A destroyed instance (after a scene reload) counts as absent, so the
/// next access finds the new scene's manager.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : Component, new()
{
    private static T? s_Instance;
    private static bool s_isInitialized;

    /// <summary>True once an instance was found or created at least once in this process.</summary>
    public static bool IsSingletonInitialized => s_isInitialized;

    /// <summary>True when a live instance exists (cached or in the scenes); never creates one, so it is safe during teardown and loads.</summary>
    public static bool HasInstance => TryGetInstance(out _);

    /// <summary>The live instance: the cached one, else one found in the scenes, else a new object named after the class.</summary>
    public static T Instance
    {
        get
        {
            if (IsLiveHere(s_Instance))
            {
                return s_Instance!;
            }

            string name = typeof(T).Name;
            Log.Info("Find MonoSingleton : " + name);
            s_Instance = FindInScenes(Engine.Require());
            if (s_Instance == null)
            {
                Log.Info("Create MonoSingleton : " + name);
                s_Instance = new GameObject(name).AddComponent<T>();
            }

            s_isInitialized = true;
            return s_Instance;
        }
    }

    /// <summary>The live instance when there is one (cached or in the scenes), without creating one or logging.</summary>
    public static bool TryGetInstance(out T instance)
    {
        if (!IsLiveHere(s_Instance) && Engine.Current is { } engine)
        {
            var found = FindInScenes(engine);
            if (found != null)
            {
                s_Instance = found;
                s_isInitialized = true;
            }
        }

        instance = s_Instance!;
        return IsLiveHere(s_Instance);
    }

    /// <summary>Forgets the cached instance (tests that build several worlds in one process).</summary>
    internal static void ResetCache()
    {
        s_Instance = null;
        s_isInitialized = false;
    }

    // A live component of an engine that is no longer the running one (tests build several worlds in
    // one process) counts as absent too.
    private static bool IsLiveHere(T? instance) =>
        Component.IsAlive(instance) && ReferenceEquals(instance!.Engine, Engine.Current);

    // Searches the scene trees directly rather than the engine's find, which only sees components that
    // have woken: a manager asked for from another manager's Awake must find its scene object, not a twin.
    private static T? FindInScenes(Engine engine)
    {
        return FindIn(engine.Scenes.ActiveScene.Roots) ?? FindIn(engine.Scenes.PersistentScene.Roots);
    }

    private static T? FindIn(IReadOnlyList<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || root.IsDestroyPending)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>();
            if (found != null && Component.IsAlive(found))
            {
                return found;
            }
        }

        return null;
    }
}
