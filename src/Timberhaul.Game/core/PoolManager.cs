using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Core;

/// <summary>
/// Keeps queues of inactive instances of the often-made objects (flying currency icons, trunks) so they
/// are reused instead of created and destroyed.
/// </summary>
public sealed class PoolManager : MonoSingleton<PoolManager>
{
    /// <summary>Kinds below this value are interface objects and are parked under <see cref="uiPoolParent"/>.</summary>
    public const int FirstWorldType = 200;

    /// <summary>The pool entries, one per kind.</summary>
    public List<PrefabData> prefabDataList = new();

    /// <summary>Where interface kinds wait (the panel manager's middle animation layer); the pool object when unset.</summary>
    public Transform? uiPoolParent;

    private readonly Dictionary<PrefabType, PrefabData> _prefabDict = new();
    private readonly Dictionary<PrefabType, Queue<GameObject>> _poolDict = new();

    // Per kind, an instance's name and its recycled form, made once: renaming a returned instance makes no new string.
    private readonly Dictionary<PrefabType, (string Clone, string Recycled)> _names = new();

    /// <summary>Queued instances of a kind (0 for an unregistered kind).</summary>
    public int CachedCount(PrefabType type) => _poolDict.TryGetValue(type, out var queue) ? queue.Count : 0;

    /// <summary>Whether the kind has a registered template.</summary>
    public bool Contains(PrefabType type) => _prefabDict.ContainsKey(type);

    /// <summary>
    /// An active instance of the kind under <paramref name="parent"/>: the oldest queued one, or a new one
    /// when the queue is empty. Null (with an error line) for an unregistered kind.
    /// </summary>
    public GameObject? DequeueOne(PrefabType type, Transform? parent = null)
    {
        if (!_prefabDict.TryGetValue(type, out var data))
        {
            Log.Error("prefab not contains key");
            return null;
        }

        var queue = _poolDict[type];
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();

            // A queued object stays under whoever returned it, so it can die with that parent.
            if (!GameObject.IsAlive(go) || go.IsDestroyPending)
            {
                continue;
            }

            go.Transform.SetParent(parent, false);
            go.SetActive(true);
            return go;
        }

        // The queue ran dry: the pool grows to a size play has not needed before.
        MadeInPlay++;
        return Engine.Instantiate(data.prefab!, parent);
    }

    /// <summary>Objects made because a queue was empty when one was asked for (the pool growing), not reserved ones.</summary>
    public int MadeInPlay { get; private set; }

    /// <summary>
    /// Makes inactive instances of the kind until its queue holds at least <paramref name="count"/>, as the
    /// start cache is made, so objects needed later in play come from the queue. Unregistered kinds are ignored.
    /// </summary>
    public void Reserve(PrefabType type, int count)
    {
        if (!_prefabDict.TryGetValue(type, out var data) || data.prefab == null)
        {
            return;
        }

        // Reserved objects come back to the queue too, so the kind's maximum is raised to hold them all.
        data.maxCacheAmount = Math.Max(data.maxCacheAmount, count);
        var queue = _poolDict[type];
        var holder = HolderOf(type);
        while (queue.Count < count)
        {
            var go = Engine.Instantiate(data.prefab, holder);
            go.SetActive(false);
            queue.Enqueue(go);
        }
    }

    /// <summary>
    /// Returns an instance to its kind's queue (deactivated, "Clone" renamed to "Recycle"), or destroys it
    /// when the queue already holds more than the entry's maximum.
    /// </summary>
    public void RecycleOne(PrefabType type, GameObject? go)
    {
        if (!_prefabDict.TryGetValue(type, out var data))
        {
            Log.Error("prefab not contains key");
            return;
        }

        if (go == null || go.IsDestroyed)
        {
            Log.Error("go == null");
            return;
        }

        var queue = _poolDict[type];
        if (queue.Count > data.maxCacheAmount)
        {
            GameObject.Destroy(go);
            return;
        }

        if (!go.Name.Contains("Recycle", StringComparison.Ordinal))
        {
            go.Name = _names.TryGetValue(type, out var names) && string.Equals(go.Name, names.Clone, StringComparison.Ordinal)
                ? names.Recycled
                : go.Name.Replace("Clone", "Recycle", StringComparison.Ordinal);
        }

        go.SetActive(false);
        queue.Enqueue(go);
    }

    protected override void Awake()
    {
        foreach (var data in prefabDataList)
        {
            if (data?.prefab == null)
            {
                continue;
            }

            if (_prefabDict.ContainsKey(data.type))
            {
                Log.Error($"[PoolManager] prefab type configured twice {data.type}");
                continue;
            }

            _prefabDict[data.type] = data;
            string clone = data.prefab.Name + "(Clone)";
            _names[data.type] = (clone, clone.Replace("Clone", "Recycle", StringComparison.Ordinal));
            // Room for the most the queue ever holds (its maximum + 1), so returning objects never grows it in play.
            var queue = new Queue<GameObject>(Math.Max(Math.Max(data.startCacheAmount, 0), Math.Clamp(data.maxCacheAmount + 1, 0, MaxQueueRoom)));
            _poolDict[data.type] = queue;
            var holder = HolderOf(data.type);
            for (int i = 0; i < data.startCacheAmount; i++)
            {
                var go = Engine.Instantiate(data.prefab, holder);
                go.SetActive(false);
                queue.Enqueue(go);
            }
        }
    }

    /// <summary>The most room a queue is made with up front.</summary>
    private const int MaxQueueRoom = 4096;

    private Transform HolderOf(PrefabType type) => (int)type < FirstWorldType && uiPoolParent != null ? uiPoolParent : Transform;
}
