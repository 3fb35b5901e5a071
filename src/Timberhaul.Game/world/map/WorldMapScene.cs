using System.Collections;
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.World.Map;

/// <summary>
/// The world map's own little world: the chain of islands with their labels, the route between them, the
/// player's boat and the map camera on its rig. Built once per level load, hidden between uses; while shown it
/// refreshes every island's cooldown once a second.
/// </summary>
public sealed class WorldMapScene : Component
{
    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    public Camera? mapCamera;

    /// <summary>The map camera's rig, moved along Z by the scroll.</summary>
    public Transform? cameraPivot;

    public float cameraPosOffsetZ = 10f;

    /// <summary>Where the map camera looks, along Z from its rig.</summary>
    public float lookOffsetZ = -4f;
    public Transform? boat;

    /// <summary>One route marker, copied along the route between two islands.</summary>
    public Prefab? lineTemplate;
    public Transform? lineGroup;

    /// <summary>One child slot per level, in level order.</summary>
    public Transform? islandGroup;

    /// <summary>Builds one island's label and buttons under a slot.</summary>
    public Prefab? islandTemplate;

    /// <summary>One model per level.</summary>
    public List<Prefab> islandModelList = new();

    /// <summary>Route markers per world unit between two islands.</summary>
    public float lineDensity = 0.9f;

    private static WorldMapScene? s_live;

    private readonly List<WorldMapIsland> islandList = new();
    private float boatHeight;
    private Routine? _timer;
    private bool _built;

    /// <summary>The map world of the running level load, also while hidden; null before the map was first opened.</summary>
    public static WorldMapScene? Live =>
        IsAlive(s_live) && ReferenceEquals(s_live!.Engine, Runtime.Engine.Current) ? s_live : null;

    /// <summary>The Z the map camera looks at.</summary>
    public float LookZ => (cameraPivot?.Position.Z ?? 0f) + lookOffsetZ;

    /// <summary>The islands shown, index = level.</summary>
    public IReadOnlyList<WorldMapIsland> Islands => islandList;

    /// <summary>The island of a level, or null when the map does not show it.</summary>
    public WorldMapIsland? IslandOf(int level) => level >= 0 && level < islandList.Count ? islandList[level] : null;

    /// <summary>The slot position of a level's island (the chain runs along Z).</summary>
    public Vector3 SlotPosition(int level) =>
        islandGroup != null && level >= 0 && level < islandGroup.ChildCount ? islandGroup.GetChild(level).Position : Transform.Position;

    /// <summary>Shows the map: the camera on the boat, every island set up, the current one marked, the timer running.</summary>
    public void Show()
    {
        Build();
        GameObject.SetActive(true);
        if (cameraPivot != null && boat != null)
        {
            var p = cameraPivot.Position;
            cameraPivot.Position = new Vector3(p.X, p.Y, boat.Position.Z + cameraPosOffsetZ);
        }

        int current = PlayerPrefsManager.CurrentLevel;
        for (int i = 0; i < islandList.Count; i++)
        {
            islandList[i].Init(i, mapCamera);
        }

        IslandOf(current)?.SetAsCurrentLevel();
        if (_timer != null)
        {
            StopCoroutine(_timer);
        }

        _timer = StartCoroutine(TimerRoutine());
    }

    /// <summary>Hides the map world; its timer stops with it.</summary>
    public void Hide()
    {
        if (_timer != null)
        {
            StopCoroutine(_timer);
            _timer = null;
        }

        GameObject.SetActive(false);
    }

    /// <summary>Refreshes every island with its level's reset timer (what the timer routine does each second).</summary>
    public void RefreshTimers()
    {
        if (!LevelManager.TryGetInstance(out var levels))
        {
            return;
        }

        for (int i = 0; i < islandList.Count; i++)
        {
            islandList[i].UpdateTimer(levels.GetLevelResetTimer(i));
        }
    }

    protected override void Awake()
    {
        s_live = this;
        Build();
    }

    private IEnumerator TimerRoutine()
    {
        while (true)
        {
            yield return OneSecond;
            RefreshTimers();
        }
    }

    // The islands up to three beyond the furthest reached, the boat at the current one, the route between them.
    private void Build()
    {
        if (_built || islandGroup == null || islandTemplate == null)
        {
            return;
        }

        _built = true;
        int reached = PlayerPrefsManager.MaxReachedLevel;
        for (int i = 0; i < islandModelList.Count && i < islandGroup.ChildCount && i <= reached + 3; i++)
        {
            var slot = islandGroup.GetChild(i);
            var model = Engine.Instantiate(islandModelList[i], slot);
            model.Transform.LocalPosition = Vector3.Zero;
            var label = Engine.Instantiate(islandTemplate, slot);
            label.Transform.LocalPosition = Vector3.Zero;
            var island = label.GetComponent<WorldMapIsland>() ?? label.GetComponentInChildren<WorldMapIsland>(includeInactive: true);
            if (island != null)
            {
                // Islands zigzag along the chain; a label sits on the side towards the middle.
                if (i % 2 == 1)
                {
                    island.MirrorX();
                }

                islandList.Add(island);
            }
        }

        if (boat != null)
        {
            boatHeight = boat.Position.Y;
            var island = IslandOf(PlayerPrefsManager.CurrentLevel) ?? (islandList.Count > 0 ? islandList[^1] : null);
            var anchor = PlayerPrefsManager.CurrentLevel % 2 == 0 ? island?.boatPos1 : island?.boatPos2;
            if (anchor != null)
            {
                var p = anchor.Position;
                boat.Position = new Vector3(p.X, boatHeight, p.Z);
            }
        }

        AddRoute();
    }

    private void AddRoute()
    {
        if (lineTemplate == null || lineGroup == null || islandList.Count < 2)
        {
            return;
        }

        for (int i = 0; i + 1 < islandList.Count; i++)
        {
            var a = SlotPosition(i);
            var b = SlotPosition(i + 1);
            int dots = Math.Max(2, (int)(Vector3.Distance(a, b) * lineDensity));
            for (int d = 1; d < dots; d++)
            {
                var dot = Engine.Instantiate(lineTemplate, lineGroup);
                var p = Vector3.Lerp(a, b, d / (float)dots);
                dot.Transform.Position = new Vector3(p.X, lineGroup.Position.Y, p.Z);
            }
        }
    }
}
