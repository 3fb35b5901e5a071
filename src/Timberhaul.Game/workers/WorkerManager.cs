using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Shop;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Workers;

/// <summary>
/// The worker roster: which of the four workers exist in the level (owned through their cards), the one-time
/// free trial of a worker not owned yet and its timer. The running trial's elapsed time is kept in the store
/// (whole seconds), so a game quit mid-trial resumes the rest of it at the next start and never offers it again.
/// </summary>
public sealed class WorkerManager : MonoSingleton<WorkerManager>
{
    public const int WorkerCount = 4;
    public const int FirstCardId = (int)ItemType.WorkerCardA;

    /// <summary>The store key base of a running trial's elapsed seconds: "WorkerTryTimer_{worker id}".</summary>
    public const string TryTimerKey = "WorkerTryTimer";

    /// <summary>Names of the worker objects by id.</summary>
    public static readonly string[] WorkerNames = { "BombWorker", "FactoryWorker", "CaptainWorker", "TransportWorker" };

    public List<WorkerTrialData> trialDataList = new();

    /// <summary>The transport worker's template (worker 3).</summary>
    public Prefab? transportWorkerPrefab;

    /// <summary>The current transport worker, or none.</summary>
    public TransportWorker? transportWorker;

    /// <summary>Seconds the captain waves before the truck team appears.</summary>
    public float showTrucksDelay = 1f;

    /// <summary>The bomb worker's template (worker 0).</summary>
    public Prefab? bombWorkerPrefab;

    /// <summary>The captain's template (worker 2).</summary>
    public Prefab? captainPrefab;

    /// <summary>The level's truck-team leader, hidden until the captain hands over to it.</summary>
    public Companions.FollowTruckLeader? truckLeader;

    /// <summary>The worker whose trial is offered or running; −1 for none.</summary>
    public int currTrialWorkerId = -1;

    private static readonly string[] TriedKeys = Enumerable.Range(0, WorkerCount).Select(id => UserData.Key(UserData.IsWorkerTried, id)).ToArray();
    private static readonly string[] TimerKeys = Enumerable.Range(0, WorkerCount).Select(id => UserData.Key(TryTimerKey, id)).ToArray();

    private readonly GameObject?[] _workers = new GameObject?[WorkerCount];
    private bool isTryWorker;
    private float tryTimer;
    private int _savedSecond = -1;
    private Action<ItemType>? _onUnlock;
    private Action<Economy.Upgrades.UpgradeType, int>? _onUpgrade;
    private bool isShowTruck;
    private Companions.CaptainWorker? _handOverCaptain;
    private Action? _showTeam;
    private Action? _endHandOver;

    /// <summary>A trial is running.</summary>
    public bool IsTryWorker => isTryWorker;

    /// <summary>Seconds into the running trial.</summary>
    public float TryTimer => tryTimer;

    /// <summary>The worker object of an id, or none.</summary>
    public GameObject? GetWorker(int id) => id >= 0 && id < WorkerCount && _workers[id] is { IsDestroyed: false, IsDestroyPending: false } worker ? worker : null;

    /// <summary>The trial strength of worker <paramref name="id"/> while its trial runs, else none.</summary>
    public WorkerTrialData? TrialStrength(int id) => isTryWorker && id == currTrialWorkerId ? TrialData(id) : null;

    public static bool GetIsWorkerTried(int id) => id >= 0 && id < WorkerCount && PlayerPrefsManager.Store.GetInt(TriedKeys[id], 0) == 1;

    public static void SetIsWorkerTried(int id, bool tried)
    {
        if (id >= 0 && id < WorkerCount)
        {
            PlayerPrefsManager.Store.SetInt(TriedKeys[id], tried ? 1 : 0);
        }
    }

    /// <summary>Play starts: owned workers are created, a trial cut short by a quit resumes, a worker offered first on this level queues its trial popup.</summary>
    public void OnGameStart()
    {
        int level = LevelManager.TryGetInstance(out var levels) ? levels.CurrentLevel : 0;
        UIManager.TryGetInstance(out var ui);
        OwnCardsForDeveloper();
        for (int id = 0; id < WorkerCount; id++)
        {
            if (PlayerPrefsManager.GetSkinLevel(FirstCardId + id) >= 0)
            {
                SpawnWorker(id, false);
                continue;
            }

            if (!isTryWorker && !GetIsWorkerTried(id) && ResumeTrial(id))
            {
                ui?.SetWorkerBtn(id, true);
                continue;
            }

            var data = TrialData(id);
            if (data == null || data.appearLevel < 0 || level < data.appearLevel)
            {
                continue;
            }

            ui?.SetWorkerBtn(id, true);
            if (level > data.appearLevel)
            {
                SetIsWorkerTried(id, true);
            }

            if (GetIsWorkerTried(id))
            {
                ui?.SetWorkerBtn(id, PackCanBuy(id));
            }
            else if (ui != null && currTrialWorkerId < 0)
            {
                currTrialWorkerId = id;
                int offered = id;
                ui.AddActionToQueue(_ =>
                {
                    if (ui.OpenWorkerTrialPopup(offered) == null)
                    {
                        ui.CheckDoAction();
                    }
                });
            }
        }
    }

    /// <summary>Starts the trial of worker <paramref name="id"/>; a worker owned, tried or already on trial is refused.</summary>
    public bool SpawnTrailWorker(int id)
    {
        if (id < 0 || id >= WorkerCount || isTryWorker || GetIsWorkerTried(id) || PlayerPrefsManager.GetSkinLevel(FirstCardId + id) >= 0)
        {
            return false;
        }

        SpawnWorker(id, true);
        isTryWorker = true;
        currTrialWorkerId = id;
        tryTimer = 0f;
        SaveTimer(id, 0);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Worker trial {0} started", id));
        return true;
    }

    /// <summary>
    /// The player closed the trial offer of worker <paramref name="id"/> without trying: the trial counts as
    /// skipped for good, so no later start offers it again, and the worker's button stays only while its
    /// gift pack can be bought. A running trial, an owned worker or one already tried is left alone.
    /// </summary>
    public void SkipTrial(int id)
    {
        if (id < 0 || id >= WorkerCount || (isTryWorker && id == currTrialWorkerId) || GetIsWorkerTried(id) || PlayerPrefsManager.GetSkinLevel(FirstCardId + id) >= 0)
        {
            return;
        }

        SetIsWorkerTried(id, true);
        if (id == currTrialWorkerId)
        {
            currTrialWorkerId = -1;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Worker trial {0} skipped", id));
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.SetWorkerBtn(id, PackCanBuy(id));
        }
    }

    /// <summary>Creates worker <paramref name="id"/>, replacing the one there.</summary>
    public void SpawnWorker(int id, bool isTrial)
    {
        if (id < 0 || id >= WorkerCount)
        {
            return;
        }

        RemoveWorker(id);
        _workers[id] = id switch
        {
            0 => SpawnBombWorker(isTrial),
            2 => SpawnCaptain(isTrial),
            TransportWorker.WorkerId when transportWorkerPrefab != null => SpawnTransportWorker(isTrial),
            _ => SpawnStandIn(id),
        };
        if (id == 2 && LevelManager.TryGetInstance(out var level) && level.player is { isPlayerOnShip: false })
        {
            // A captain made while the truck is out on the island hands over at once.
            OnPlayerExitShip();
        }

        if (!isTrial && id == currTrialWorkerId)
        {
            // Owned during its trial: it simply stays.
            EndTrialState(id);
            currTrialWorkerId = -1;
        }
    }

    /// <summary>The truck left the ship: the captain waves and hands over to the truck team.</summary>
    public void OnPlayerExitShip()
    {
        if (Captain is not { } captain || isShowTruck)
        {
            return;
        }

        isShowTruck = true;
        captain.SummonTrucks();

        // Two delayed calls rather than a routine: leaving the ship every minute makes no garbage.
        _handOverCaptain = captain;
        _showTeam ??= ShowTeam;
        CancelInvoke(_showTeam);
        if (_endHandOver != null)
        {
            CancelInvoke(_endHandOver);
        }

        Invoke(_showTeam, showTrucksDelay);
    }

    /// <summary>The truck came back aboard: the trucks go and the captain gets off where the first one stood.</summary>
    public void OnPlayerEnterShip()
    {
        if (Captain is not { } captain || isShowTruck)
        {
            return;
        }

        captain.GameObject.SetActive(true);
        var at = Vector3.Zero;
        if (truckLeader != null)
        {
            at = truckLeader.GetCaptainPos();
            truckLeader.ClearTrucks();
            truckLeader.GameObject.SetActive(false);
        }

        captain.GetOffTruck(at);
    }

    /// <summary>The captain-to-trucks hand-over is running.</summary>
    public bool IsShowingTrucks => isShowTruck;

    private Companions.CaptainWorker? Captain => GetWorker(2)?.GetComponent<Companions.CaptainWorker>();

    // The captain gets on: the team drives out, and half a second later the hand-over is over.
    private void ShowTeam()
    {
        var captain = _handOverCaptain;
        _handOverCaptain = null;
        if (captain != null && Component.IsAlive(captain))
        {
            captain.GameObject.SetActive(false);
            if (truckLeader != null)
            {
                truckLeader.GameObject.SetActive(true);
                truckLeader.Init(captain.isTrial);
                if (captain.isTrial && TrialData(2) is { } data)
                {
                    truckLeader.SetTrailProp(data);
                }
            }
        }

        _endHandOver ??= EndHandOver;
        Invoke(_endHandOver, 0.5f);
    }

    private void EndHandOver()
    {
        isShowTruck = false;
        if (LevelManager.TryGetInstance(out var level) && level.player is { isPlayerOnShip: true })
        {
            OnPlayerEnterShip();
        }
    }

    protected override void OnEnable()
    {
        _onUnlock ??= OnUnlockCard;
        _onUpgrade ??= OnUpgradeLevel;
        EventDispatcher.instance.AddListener(EventName.UNLOCK_CARD, _onUnlock);
        EventDispatcher.instance.AddListener(EventName.UPGRADE_LEVEL, _onUpgrade);
    }

    protected override void OnDisable()
    {
        if (_onUnlock != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UNLOCK_CARD, _onUnlock);
        }

        if (_onUpgrade != null)
        {
            EventDispatcher.instance.RemoveListener(EventName.UPGRADE_LEVEL, _onUpgrade);
        }
    }

    protected override void Update()
    {
        if (!isTryWorker)
        {
            return;
        }

        int id = currTrialWorkerId;
        float length = TrialData(id)?.tryTime ?? 0f;
        tryTimer += Engine.Clock.DeltaTime;
        if (UIManager.TryGetInstance(out var ui))
        {
            ui.UpdateWorkerTryTimer(id, length - tryTimer);
        }

        int second = (int)tryTimer;
        if (second != _savedSecond)
        {
            SaveTimer(id, second);
        }

        if (tryTimer > length)
        {
            EndTrial(id, ui);
        }
    }

    private void EndTrial(int id, UIManager? ui)
    {
        EndTrialState(id);
        if (id != 1)
        {
            RemoveWorker(id);
        }

        ui?.UpdateWorkerTryTimer(id, 0f);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Worker trial {0} ended", id));
        ui?.OpenWorkerTrialPopup(id);
        currTrialWorkerId = -1;
    }

    // The trial is used up: the flag is set and the kept timer dropped, so it is never offered or resumed again.
    private void EndTrialState(int id)
    {
        isTryWorker = false;
        SetIsWorkerTried(id, true);
        PlayerPrefsManager.Store.DeleteKey(TimerKeys[id]);
        _savedSecond = -1;
    }

    private bool ResumeTrial(int id)
    {
        if (!PlayerPrefsManager.Store.HasKey(TimerKeys[id]) || TrialData(id) is not { } data)
        {
            return false;
        }

        float elapsed = PlayerPrefsManager.Store.GetFloat(TimerKeys[id], 0f);
        if (!float.IsFinite(elapsed) || elapsed < 0f || elapsed >= data.tryTime)
        {
            // Out of range or used up: the trial counts as ended.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Worker trial {0}: kept timer {1} ends it", id, elapsed));
            SetIsWorkerTried(id, true);
            PlayerPrefsManager.Store.DeleteKey(TimerKeys[id]);
            return false;
        }

        SpawnWorker(id, true);
        isTryWorker = true;
        currTrialWorkerId = id;
        tryTimer = elapsed;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Worker trial {0} resumed at {1:0}s", id, elapsed));
        return true;
    }

    private void SaveTimer(int id, int second)
    {
        _savedSecond = second;
        PlayerPrefsManager.Store.SetFloat(TimerKeys[id], second);
    }

    private void OnUnlockCard(ItemType card)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnUnlockCard {0}", (int)card));
        if (ItemManager.GetCardType(card) == CardType.Worker)
        {
            SpawnWorker((int)card - FirstCardId, false);
        }
    }

    private void OnUpgradeLevel(Economy.Upgrades.UpgradeType type, int id)
    {
        if (type == Economy.Upgrades.UpgradeType.Worker && id == (int)ItemType.WorkerCardD && PlayerPrefsManager.GetSkinLevel(id) > 0)
        {
            SpawnWorker(3, false);
        }
    }

    // Worker 3 walks out from the ship with its carts; its trial gets the trial's number of carts.
    private GameObject SpawnTransportWorker(bool isTrial)
    {
        var go = Engine.Instantiate(transportWorkerPrefab!, Transform);
        go.Name = WorkerNames[TransportWorker.WorkerId];
        transportWorker = go.GetComponent<TransportWorker>();
        transportWorker?.Init();
        if (isTrial && transportWorker != null && TrialData(TransportWorker.WorkerId) is { } trial)
        {
            transportWorker.SetTrailProp(trial);
        }

        return go;
    }

    private void RemoveWorker(int id)
    {
        if (id == 2 && truckLeader != null)
        {
            // The captain's team goes with it.
            truckLeader.ClearTrucks();
            truckLeader.GameObject.SetActive(false);
        }

        if (_workers[id] is { } old && !old.IsDestroyed && old.GetComponent<TransportWorker>() is { } hauler)
        {
            // Its load is paid before it goes.
            hauler.HandleDeath();
            transportWorker = null;
        }
        else if (_workers[id] is { } other && !other.IsDestroyed)
        {
            GameObject.Destroy(other);
        }

        _workers[id] = null;
    }

    private GameObject SpawnBombWorker(bool isTrial)
    {
        if (bombWorkerPrefab == null)
        {
            return SpawnStandIn(0);
        }

        var go = Engine.Instantiate(bombWorkerPrefab);
        var worker = go.GetComponent<Companions.BombWorker>()!;
        worker.Init();
        worker.SetPosition(StartPoint());
        if (isTrial && TrialData(0) is { } data)
        {
            worker.SetTrailProp(data);
        }

        return go;
    }

    private GameObject SpawnCaptain(bool isTrial)
    {
        if (captainPrefab == null)
        {
            return SpawnStandIn(2);
        }

        var go = Engine.Instantiate(captainPrefab);
        var captain = go.GetComponent<Companions.CaptainWorker>()!;
        captain.isTrial = isTrial;
        captain.Init();
        captain.SetPosition(StartPoint());
        isShowTruck = false;
        StopAllCoroutines();
        return go;
    }

    // Workers whose own objects are not built here yet stand at the worker building as plain objects.
    private static GameObject SpawnStandIn(int id)
    {
        var worker = new GameObject(WorkerNames[id]);
        worker.Transform.Position = StartPoint();
        return worker;
    }

    // The developer switch workerCardLevel owns every worker card at that level (a cheat written to the save).
    private static void OwnCardsForDeveloper()
    {
        int wanted = DevTools.DebugManager.TryGetInstance(out var debug) ? debug.workerCardLevel : -1;
        if (wanted < 0)
        {
            return;
        }

        for (int id = 0; id < WorkerCount; id++)
        {
            while (PlayerPrefsManager.GetSkinLevel(FirstCardId + id) < wanted)
            {
                PlayerPrefsManager.UpgradeSkinLevel(FirstCardId + id);
            }
        }
    }

    private WorkerTrialData? TrialData(int id) => id >= 0 && id < trialDataList.Count ? trialDataList[id] : null;

    private static bool PackCanBuy(int id) => ShopManager.TryGetInstance(out var shop) && shop.GetGiftPackData(id) is { canBuy: true };

    // The worker building's position on the ground.
    private static Vector3 StartPoint()
    {
        if (LevelManager.TryGetInstance(out var level) && level.baseShip?.GetBuilding(BuildingType.Worker) is { } building)
        {
            var at = building.Transform.Position;
            return new Vector3(at.X, 0f, at.Z);
        }

        return Vector3.Zero;
    }
}
