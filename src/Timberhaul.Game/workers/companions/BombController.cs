using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// A thrown bomb: it flies from the hand to its target in an arc whose height grows with the distance,
/// bursts where it lands and, a moment later, damages every tree and damageable object within its radius
/// and shakes the camera. The thrower keeps its bombs and throws them again once their blast has faded.
/// </summary>
public sealed class BombController : Component
{
    public float flySpeed = 20f;
    public float maxHeight = 5f;
    public float heightDistRatio = 0.5f;

    /// <summary>Height gained over the whole flight on top of the arc (negative: it lands below the hand).</summary>
    public float heightOffset;

    /// <summary>The arc's height over the flight, 0 to 1 on both axes.</summary>
    public AnimationCurve heightAnimCurve = Arc();

    public float destroyTreeDelay = 0.1f;
    public string shakeParams = "0.15 0.15 0.15 # 1 1 1 # 2.5 4 0.1 0.75";

    /// <summary>The bomb's model, hidden when it bursts.</summary>
    public GameObject? model;

    /// <summary>The burst shown where it lands (a child, restarted by switching it off and on).</summary>
    public GameObject? explosion;

    /// <summary>Seconds the burst stays before the bomb is put away.</summary>
    public float explosionLifetime = 3f;

    /// <summary>The bomb worker's id: the wood of the trees its blasts fell is its own in the wood-sold ledger.</summary>
    public const int WorkerId = 0;

    /// <summary>The thrower that keeps this bomb; a bomb whose thrower is gone is destroyed after its blast.</summary>
    public Component? owner;

    private static readonly List<Collider> Hits = new(32);
    private static readonly List<EnemyController> Struck = new(16);
    private List<float>? _shake;
    private bool isFlying;
    private bool _bursting;
    private bool _damaged;
    private float flyTime;
    private float flyTimer;
    private float _burstTimer;
    private Vector3 beginPos;
    private Vector3 endPos;
    private BigFloat damage = new(10f, 0);
    private float radius = 3f;

    /// <summary>In flight or bursting: not ready for another throw.</summary>
    public bool IsBusy => isFlying || _bursting;

    public bool IsFlying => isFlying;

    public float FlyTime => flyTime;

    public float MaxHeight => maxHeight;

    public BigFloat Damage => damage;

    public float Radius => radius;

    /// <summary>Times the bomb has hit (its blast damaged the area).</summary>
    public int Blasts { get; private set; }

    /// <summary>Starts a flight from <c>beginPos</c> to <c>endPos</c> with damage from the player's current attack damage.</summary>
    public void Init(BombData data)
    {
        beginPos = data.beginPos;
        endPos = data.endPos;
        var player = LevelManager.TryGetInstance(out var level) ? level.player : null;
        var attackDamage = player?.Prop?.AttackDamage ?? new BigFloat(1f, 0);
        damage = new BigFloat(data.damagePercent / 100f, 0) * attackDamage;
        radius = data.radius;
        float distance = CompanionMoves.GroundDistance(beginPos, endPos);
        flyTime = flySpeed > 0f ? distance / flySpeed : 0f;
        maxHeight = distance * heightDistRatio;
        flyTimer = 0f;
        isFlying = true;
        _bursting = false;
        _damaged = false;
        Transform.Position = beginPos;
        model?.SetActive(true);
        explosion?.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        if (isFlying)
        {
            flyTimer += dt;
            float t = flyTime > 0f ? flyTimer / flyTime : 1f;
            Transform.Position = PositionAt(t);
            if (flyTimer >= flyTime)
            {
                Burst();
            }

            return;
        }

        if (!_bursting)
        {
            return;
        }

        _burstTimer += dt;
        if (!_damaged && _burstTimer >= destroyTreeDelay)
        {
            _damaged = true;
            DamageArea();
        }

        if (_burstTimer >= explosionLifetime)
        {
            _bursting = false;
            if (Component.IsAlive(owner))
            {
                GameObject.SetActive(false);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }
    }

    /// <summary>Where the bomb is at share <paramref name="t"/> of its flight: the ground lerps, the height follows the arc.</summary>
    public Vector3 PositionAt(float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float height = beginPos.Y + (heightAnimCurve.Evaluate(t) * maxHeight) + (t * heightOffset);
        return new Vector3(beginPos.X + ((endPos.X - beginPos.X) * c), height, beginPos.Z + ((endPos.Z - beginPos.Z) * c));
    }

    private void Burst()
    {
        isFlying = false;
        _bursting = true;
        _burstTimer = 0f;
        model?.SetActive(false);
        if (explosion != null)
        {
            explosion.SetActive(false);
            explosion.SetActive(true);
        }

        if (AudioManager.TryGetInstance(out var audio))
        {
            audio.Play(AudioType.Bomb);
        }
    }

    private void DamageArea()
    {
        Blasts++;
        var center = Transform.Position;
        if (LevelManager.TryGetInstance(out var level))
        {
            level.DamageTreesAround(center, radius, damage, WorkerId);
        }

        // Damageable objects (gem boxes) in the blast, each hit once however many colliders it has.
        Physics.OverlapSphere(center, radius, 1 << GameLayers.Enemy, Hits);
        Struck.Clear();
        for (int i = 0; i < Hits.Count; i++)
        {
            var enemy = Hits[i].GetComponentInParent<EnemyController>();
            if (enemy != null && !enemy.IsDead && !Struck.Contains(enemy))
            {
                Struck.Add(enemy);
                enemy.ApplyDamage(new DamageMessage(this, damage, false));
            }
        }

        Hits.Clear();
        Struck.Clear();
        _shake ??= MyUtils.ParseShakeParams(shakeParams);
        if (_shake != null)
        {
            MyUtils.CameraShakeOnce(_shake);
        }
    }

    // Up and down again, peaking at 1 halfway.
    private static AnimationCurve Arc() => new(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(0.5f, 1f, 0f, 0f), new Keyframe(1f, 0f, -4f, -4f));
}
