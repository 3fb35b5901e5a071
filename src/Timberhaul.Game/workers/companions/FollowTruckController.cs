using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers.Companions;

/// <summary>
/// One truck of the captain's team: drives to its slot in the formation, faster the further behind it is,
/// keeps rolling for a moment after the player lets go of the stick, and cuts every tree its saw touches
/// with the player's attack damage, pulsing its saw like the player's. Its belt scrolls with its speed and
/// its saw head spins; "Car_follow_cut" shakes it while it cuts, "Car_follow_idle" lets it sway.
/// </summary>
public sealed class FollowTruckController : Component
{
    public const string IdleClip = "Car_follow_idle";
    public const string CutClip = "Car_follow_cut";

    /// <summary>The captain's worker id: the wood of the trees the team fells is the captain's in the wood-sold ledger.</summary>
    public const int CaptainId = 2;

    /// <summary>Times the player's attack damage per hit.</summary>
    public float damageFactor = 1f;

    public float distSpeedFactor = 6f;
    public Vector2 moveSpeedRange = new(6f, 12f);

    /// <summary>Seconds the truck drives on after the stick is let go.</summary>
    public float moveDelayTime = 1f;

    /// <summary>The saw's trigger volume.</summary>
    public GameObject? attackTrigger;

    public float attackInterval = 0.5f;

    /// <summary>Model of the first truck; the others use <see cref="truckModelB"/>.</summary>
    public GameObject? truckModelA;
    public GameObject? truckModelB;
    public Transform? truckHeadA;
    public Transform? truckHeadB;

    /// <summary>Saw head spin, degrees per second.</summary>
    public float rotateSpeed = 40f;
    public Vector3 rotateAxis = Vector3.UnitX;
    public float beltSpeedRatio = 0.1f;

    /// <summary>Renderers whose material's "_SpeedUV" scrolls with the speed (each truck gets its own material).</summary>
    public List<MeshRenderer> beltRendererList = new();

    public EffectData hitEffect = new();
    public bool isAttacking;

    private FollowTruckLeader? _leader;
    private Transform? target;
    private PathAgent? _agent;
    private PlayerProp? _prop;
    private Transform? _model;
    private Vector3 _modelRest;
    private bool canMove = true;
    private bool isInited;
    private bool _isLeader;
    private float moveTimer;
    private float attackTimer;
    private int attackCount;
    private float _clipTime;
    private bool _sawOpen;

    /// <summary>The clip playing: <see cref="IdleClip"/> or <see cref="CutClip"/>.</summary>
    public string CurrentClip { get; private set; } = IdleClip;

    /// <summary>The slot this truck drives to.</summary>
    public Transform? Slot => target;

    public bool IsLeader => _isLeader;

    public bool CanMove => canMove;

    public PathAgent? Agent => _agent;

    /// <summary>Tree hits so far.</summary>
    public int Hits { get; private set; }

    /// <summary>The saw head that spins on this truck.</summary>
    public Transform? Head => _isLeader ? truckHeadA : truckHeadB;

    /// <summary>Takes its slot; the first truck keeps model A, the others model B; the agent is put on the slot.</summary>
    public void Init(FollowTruckLeader leader, Transform slot, bool isLeader)
    {
        _leader = leader;
        target = slot;
        _isLeader = isLeader;
        Transform.Rotation = slot.Rotation;
        var keep = isLeader ? truckModelA : truckModelB;
        var drop = isLeader ? truckModelB : truckModelA;
        if (drop != null)
        {
            GameObject.Destroy(drop);
        }

        _model = keep?.Transform;
        _modelRest = _model?.LocalPosition ?? Vector3.Zero;
        // Only the kept model's belts scroll, each on a material of its own.
        beltRendererList.RemoveAll(belt => keep == null || !belt.Transform.IsChildOf(keep.Transform));
        for (int i = 0; i < beltRendererList.Count; i++)
        {
            if (beltRendererList[i].Material is { } shared)
            {
                beltRendererList[i].Material = shared.Clone();
            }
        }

        if (_agent != null)
        {
            _agent.Enabled = true;
            _agent.Warp(slot.Position);
        }

        attackTrigger?.SetActive(false);
        isInited = true;
    }

    /// <summary>
    /// A truck its leader put away joins the team again at <paramref name="slot"/> (its model and belts stay as
    /// <see cref="Init"/> chose them for the same place in the formation), as fresh as a new one.
    /// </summary>
    public void Rejoin(Transform slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        target = slot;
        Transform.Rotation = slot.Rotation;
        isAttacking = false;
        attackCount = 0;
        attackTimer = 0f;
        moveTimer = 0f;
        canMove = true;
        _sawOpen = false;
        PlayAnim(true);
        if (_agent != null)
        {
            _agent.Enabled = true;
            _agent.Warp(slot.Position);
        }

        attackTrigger?.SetActive(false);
        isInited = true;
    }

    /// <summary>A collider entered the saw: a tree is hit with the player's attack damage.</summary>
    public void OnAttackTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!other.GameObject.CompareTag(PlayerController.TreeTag))
        {
            return;
        }

        attackCount = 0;
        if (!isAttacking)
        {
            isAttacking = true;
            PlayAnim(false);
        }

        var tree = other.GameObject.GetComponent<TreeController>() ?? other.Transform.Parent?.GameObject.GetComponent<TreeController>();
        if (tree == null)
        {
            Log.Error("tree == null");
        }
        else
        {
            var damage = _prop?.AttackDamage ?? new BigFloat(1f, 0);
            tree.OnHit(damageFactor == 1f ? damage : damage * new BigFloat(damageFactor, 0), false, CaptainId);
            Hits++;
        }

        if (GameObject.IsAlive(other.GameObject))
        {
            _leader?.OnTruckHit(hitEffect, other.Transform.Position, Transform.Forward);
        }
    }

    /// <summary>Plays "Car_follow_idle" or "Car_follow_cut".</summary>
    public void PlayAnim(bool isIdle)
    {
        CurrentClip = isIdle ? IdleClip : CutClip;
        _clipTime = 0f;
    }

    protected override void Awake()
    {
        _agent = GetComponent<PathAgent>();
        _prop = PlayerProp.TryGetInstance(out var prop) ? prop : null;
    }

    protected override void Update()
    {
        if (!isInited || _leader == null || target == null || _agent == null)
        {
            return;
        }

        float dt = Engine.Clock.DeltaTime;
        float v = 0f;
        if (_leader.IsPlayerMoving)
        {
            canMove = true;
            moveTimer = 0f;
            v = Drive();
        }
        else
        {
            moveTimer += dt;
            if (moveTimer <= moveDelayTime && canMove)
            {
                v = Drive();
            }
            else
            {
                canMove = false;
                _agent.speed = 0f;
            }
        }

        var scroll = new Vector2(0f, v * beltSpeedRatio);
        for (int i = 0; i < beltRendererList.Count; i++)
        {
            if (beltRendererList[i].Material is { } belt)
            {
                belt.SpeedUV = scroll;
            }
        }

        var spin = Quaternion.CreateFromAxisAngle(rotateAxis, rotateSpeed * dt * (MathF.PI / 180f) * (isAttacking ? 2f : 1f));
        if (Head is { } head)
        {
            head.LocalRotation *= spin;
        }

        StepAttackPulse(dt);
        StepClip(dt);
    }

    private float Drive()
    {
        var slot = target!.Position;
        float v = CompanionMoves.GroundDistance(Transform.Position, slot) * distSpeedFactor;
        _agent!.speed = Math.Clamp(v, moveSpeedRange.X, moveSpeedRange.Y);
        CompanionMoves.Steer(_agent, slot, 0.5f);
        return v;
    }

    // The saw is on only in the frame of a pulse: everything inside it then enters, and is hit, once. Six trucks
    // with saws always on would test their contacts against the forest every frame for the same hits.
    private void StepAttackPulse(float dt)
    {
        if (_sawOpen && attackTrigger != null)
        {
            attackTrigger.SetActive(false);
            _sawOpen = false;
        }

        attackTimer += dt;
        if (attackTimer <= attackInterval)
        {
            return;
        }

        attackTimer = 0f;
        if (attackTrigger != null)
        {
            attackTrigger.SetActive(true);
            _sawOpen = true;
        }

        attackCount++;
        if (attackCount > 1 && isAttacking)
        {
            isAttacking = false;
            PlayAnim(true);
        }
    }

    // The clips as motion on the model: a shudder and a nod of the saw while cutting, a slow sway at rest.
    private void StepClip(float dt)
    {
        if (_model == null)
        {
            return;
        }

        _clipTime += dt;
        if (CurrentClip == CutClip)
        {
            float shake = MathF.Sin(_clipTime * 55f);
            _model.LocalPosition = _modelRest + new Vector3(shake * 0.03f, MathF.Abs(shake) * 0.03f, 0f);
            _model.LocalRotation = Quaternion.CreateFromYawPitchRoll(shake * 0.03f, 0.04f + (0.02f * MathF.Sin(_clipTime * 13f)), 0f);
            return;
        }

        float sway = MathF.Sin(_clipTime * 2.2f);
        _model.LocalPosition = _modelRest + new Vector3(0f, 0.02f * sway, 0f);
        _model.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.015f * sway);
    }
}
