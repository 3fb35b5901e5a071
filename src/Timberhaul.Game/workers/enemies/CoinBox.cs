using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Workers.Enemies;

/// <summary>
/// A box the saw breaks open for coins: when its damageable object dies, after <see cref="coinSpawnDelay"/>
/// its coins pop up around it one after another, in a grid that ripples out from the middle or along an
/// authored list, and lie there for the truck to collect. Its coins are built with it, so breaking it builds
/// nothing; once every coin is collected or gone the box is put away.
/// </summary>
public sealed class CoinBox : Component
{
    public float coinSpawnDelay = 0.5f;
    public float coinIntervalFactor = 0.15f;
    public Vector2 coinSpacing = new(1.3f, 1.3f);
    public Vector2 coinAreaSize = new(20f, 20f);

    /// <summary>The list layout: (x, z) offsets from the box and, as the third number, each coin's delay.</summary>
    public List<Vector3> coinSpawnList = new();

    /// <summary>0: a layout chosen at random; 1: the grid; anything else: the list.</summary>
    public int type;

    /// <summary>The coins, switched off until the box breaks (as many as its larger layout needs).</summary>
    public List<BoxCoin> coins = new();

    /// <summary>Share of the level's star coin reward that all coins together carry, when no value was given.</summary>
    public float rewardShare = 0.08f;

    private readonly List<Vector3> _spots = new();
    private float coinLifetime = 120f;
    private BigFloat coinValue = new(-1f, 0);
    private float _timer;
    private int _shown;
    private bool _breaking;

    /// <summary>The coins the box has shown so far.</summary>
    public int ShownCoins => _shown;

    /// <summary>Coins of the chosen layout.</summary>
    public int LayoutCoins => _spots.Count;

    /// <summary>What each coin carries.</summary>
    public BigFloat CoinValue => coinValue;

    /// <summary>Sets what each coin carries and how long it lies.</summary>
    public void Init(BigFloat value, float lifetime)
    {
        coinValue = value;
        coinLifetime = lifetime;
    }

    /// <summary>Nothing: the box's own hit clip shows the hit.</summary>
    public void OnTakeDamage()
    {
    }

    public void OnDeath()
    {
        if (_breaking)
        {
            return;
        }

        _breaking = true;
        var random = UIManager.TryGetInstance(out var ui) ? ui.CosmeticRandom : GameServices.Random;
        bool grid = type == 1 || (type == 0 && random.NextFloat() > 0.5f) || coinSpawnList.Count == 0;
        _spots.Clear();
        if (grid)
        {
            int nx = Math.Max(1, (int)MathF.Round(coinAreaSize.X / coinSpacing.X, MidpointRounding.ToEven));
            int ny = Math.Max(1, (int)MathF.Round(coinAreaSize.Y / coinSpacing.Y, MidpointRounding.ToEven));
            for (int i = 0; i < nx; i++)
            {
                for (int j = 0; j < ny; j++)
                {
                    float delay = (MathF.Abs(i - (nx / 2f)) + MathF.Abs(j - (ny / 2f))) * coinIntervalFactor;
                    _spots.Add(new Vector3((i - ((nx - 1) / 2f)) * coinSpacing.X, (j - ((ny - 1) / 2f)) * coinSpacing.Y, delay));
                }
            }
        }
        else
        {
            _spots.AddRange(coinSpawnList);
        }

        // The nearest coins first, so the ripple grows outwards.
        _spots.Sort(static (a, b) => a.Z.CompareTo(b.Z));
        if (_spots.Count > coins.Count)
        {
            _spots.RemoveRange(coins.Count, _spots.Count - coins.Count);
        }

        if (coinValue.value < 0f)
        {
            var total = LevelManager.TryGetInstance(out var level) ? level.GetRewardCoin() : new BigFloat(100f, 0);
            coinValue = BigFloat.Max(total * new BigFloat(rewardShare / Math.Max(1, _spots.Count), 0), new BigFloat(1f, 0));
        }

        _timer = -coinSpawnDelay;
        _shown = 0;
    }

    protected override void Awake()
    {
        var enemy = GetComponent<EnemyController>();
        if (enemy != null)
        {
            enemy.OnDeath += OnDeath;
            enemy.OnTakeDamage += OnTakeDamage;
        }

        _spots.Capacity = Math.Max(_spots.Capacity, Math.Max(coins.Count, coinSpawnList.Count) + 1);
    }

    protected override void Update()
    {
        if (!_breaking)
        {
            return;
        }

        _timer += Engine.Clock.DeltaTime;
        var at = Transform.Position;
        while (_shown < _spots.Count && _timer >= _spots[_shown].Z)
        {
            var spot = _spots[_shown];
            coins[_shown].Appear(new Vector3(at.X + spot.X, at.Y, at.Z + spot.Y), coinValue, coinLifetime);
            _shown++;
        }

        if (_shown < _spots.Count)
        {
            return;
        }

        for (int i = 0; i < _shown; i++)
        {
            if (!coins[i].IsDone)
            {
                return;
            }
        }

        // Every coin collected or gone: the box is put away.
        _breaking = false;
        GameObject.SetActive(false);
    }
}
