using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.World;

/// <summary>
/// The level's sky: floating islands scattered in layers below the level, and two sets of cloud layers
/// along the level's length, each layer shown only while it lies within its range ahead of the player.
/// </summary>
public sealed class SkyController : Component
{
    public List<Prefab> airLandPrefabs = new();
    public Transform? airLandGroup;
    public Vector2 spawnAreaSizeXZ = new(40f, 40f);
    public (int X, int Z) airLandNumXZ = (3, 3);
    public Vector2 scaleRandomRange = new(0.5f, 2f);
    public float randomPosRadius = 3f;
    public int layerNum = 3;
    public float layerInterval = 3f;

    /// <summary>The detailed (set 1) and the simple (set 2) cloud layer templates and the groups they go under.</summary>
    public Prefab? cloudLayerPrefab1;
    public Transform? cloudGroup1;
    public Prefab? cloudLayerPrefab2;
    public Transform? cloudGroup2;
    public float cloudLengthZ = 50f;
    public float updateDistZ = 3f;
    public Vector2 showCloudRange1 = new(-5f, 55f);
    public Vector2 showCloudRange2 = new(-5f, 105f);
    public int initCloudLayerNum = 10;
    public Transform? player;

    private readonly List<GameObject> _airLands = new();
    private readonly List<GameObject> _clouds1 = new();
    private readonly List<GameObject> _clouds2 = new();
    private float _playerPosZ;

    public IReadOnlyList<GameObject> AirLands => _airLands;

    public IReadOnlyList<GameObject> CloudLayers1 => _clouds1;

    public IReadOnlyList<GameObject> CloudLayers2 => _clouds2;

    /// <summary>The grid offset of column or row k: 0, +1, −1, +2, −2, … (the centre first, then right and left in turn).</summary>
    public static int GridOffset(int k) => k == 0 ? 0 : (k % 2 == 1 ? (k + 1) / 2 : -(k / 2));

    /// <summary>Where island (column c, row r) of a layer stands before its random jitter.</summary>
    public static Vector2 GridPosition(Vector2 area, (int X, int Z) count, int c, int r)
    {
        float stepX = area.X / count.X;
        float stepZ = area.Y / count.Z;
        float startX = count.X % 2 == 1 ? 0f : -stepX / 2f;
        float startZ = count.Z % 2 == 1 ? 0f : -stepZ / 2f;
        return new Vector2(startX + (stepX * GridOffset(c)), startZ + (stepZ * GridOffset(r)));
    }

    /// <summary>Shows each cloud layer only while its Z minus the remembered player Z lies strictly inside its set's range.</summary>
    public void UpdateCloudVisibility()
    {
        Show(_clouds1, showCloudRange1);
        Show(_clouds2, showCloudRange2);
    }

    protected override void Start()
    {
        SpawnAirLands();
        SpawnClouds(cloudLayerPrefab1, cloudGroup1, _clouds1);
        SpawnClouds(cloudLayerPrefab2, cloudGroup2, _clouds2);
        _playerPosZ = player?.Position.Z ?? 0f;
        UpdateCloudVisibility();
    }

    protected override void Update()
    {
        if (player == null)
        {
            return;
        }

        float z = player.Position.Z;
        if (MathF.Abs(z - _playerPosZ) > updateDistZ)
        {
            _playerPosZ = z;
            UpdateCloudVisibility();
        }
    }

    private void SpawnAirLands()
    {
        foreach (var old in _airLands)
        {
            Engine.Destroy(old);
        }

        _airLands.Clear();
        if (airLandPrefabs.Count == 0 || airLandGroup == null || airLandNumXZ.X <= 0 || airLandNumXZ.Z <= 0)
        {
            return;
        }

        // A stream of its own, so the sky never shifts the numbers the game's play draws.
        var random = new SeededRandom(unchecked((GameServices.Random.Seed * 31) + 11));
        for (int l = 0; l < layerNum; l++)
        {
            for (int c = 0; c < airLandNumXZ.X; c++)
            {
                for (int r = 0; r < airLandNumXZ.Z; r++)
                {
                    var grid = GridPosition(spawnAreaSizeXZ, airLandNumXZ, c, r);
                    float angle = random.Range(0f, MathF.Tau);
                    var land = Engine.Instantiate(airLandPrefabs[random.Next(0, airLandPrefabs.Count)], airLandGroup);
                    land.Transform.LocalPosition = new Vector3(grid.X + (randomPosRadius * MathF.Cos(angle)), -layerInterval * l, grid.Y + (randomPosRadius * MathF.Sin(angle)));
                    land.Transform.LocalScale = new Vector3(random.Range(scaleRandomRange.X, scaleRandomRange.Y));
                    _airLands.Add(land);
                }
            }
        }
    }

    private void SpawnClouds(Prefab? prefab, Transform? group, List<GameObject> layers)
    {
        if (prefab == null || group == null)
        {
            return;
        }

        for (int i = 0; i < initCloudLayerNum; i++)
        {
            var layer = Engine.Instantiate(prefab, group);
            layer.Transform.LocalPosition = new Vector3(0f, 0f, cloudLengthZ * i);
            layers.Add(layer);
        }
    }

    private void Show(List<GameObject> layers, Vector2 range)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            float d = layers[i].Transform.Position.Z - _playerPosZ;
            bool shown = d > range.X && d < range.Y;
            if (layers[i].ActiveSelf != shown)
            {
                layers[i].SetActive(shown);
            }
        }
    }
}
