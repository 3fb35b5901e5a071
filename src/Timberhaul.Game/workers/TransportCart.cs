using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Workers;

/// <summary>
/// One cart of the transport worker's train. Its wheels turn with the speed it rolls at; at rest it plays
/// "Car_trailer_idle" (a gentle settle on its springs), and the ripple clip "transport_cart" (a squash and
/// stretch) pops it for a second when the train starts a new cart. It carries the shown part of its pile.
/// </summary>
public sealed class TransportCart : Component
{
    public const string IdleClip = "Car_trailer_idle";
    public const string RippleClip = "transport_cart";

    /// <summary>Wheel turn per unit of speed, degrees per second.</summary>
    public float rotateFactor = 30f;

    public Vector3 rotateAxis = new(1f, 0f, 0f);

    /// <summary>The wheels that turn.</summary>
    public List<Transform> wheels = new();

    /// <summary>The body the clips move (the pile rides on it).</summary>
    public Transform? body;

    /// <summary>The bed the skin paints.</summary>
    public MeshRenderer? bed;

    /// <summary>The wheels' renderers, which the skin paints.</summary>
    public List<MeshRenderer> wheelRenderers = new();

    /// <summary>The skin's balloon or flag, shown on the lead cart only.</summary>
    public MeshRenderer? topper;

    /// <summary>Parent of this cart's trunk pile.</summary>
    public Transform? packPos;

    /// <summary>Wheel speed now: the ground speed the cart rolls at.</summary>
    public float currSpeed;

    public string idleAnimName = IdleClip;
    public string scaleAnimName = RippleClip;

    private const float RippleSeconds = 1f;
    private const float RipplePop = 0.35f;
    private Stack<GameObject> trunkStack = new();
    private Vector3 _last;
    private bool _hasLast;
    private float _wheelAngle;
    private float _clipTimer;
    private float _idlePhase;

    /// <summary>The clip playing.</summary>
    public string CurrentClip { get; private set; } = IdleClip;

    /// <summary>Trunks this cart holds (shown or not).</summary>
    public int Loaded { get; set; }

    /// <summary>Trunks its pile shows.</summary>
    public int ShownCount => trunkStack.Count;

    /// <summary>Wears a transport skin's look; only the lead cart shows its topper.</summary>
    public void Dress(TransportTrainLook look, bool lead)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (bed != null)
        {
            bed.Mesh = look.Bed;
        }

        for (int i = 0; i < wheelRenderers.Count; i++)
        {
            wheelRenderers[i].Mesh = look.Wheel;
        }

        if (topper != null)
        {
            topper.Mesh = look.Topper;
            topper.GameObject.SetActive(lead);
        }
    }

    /// <summary>Makes room for a pile of <paramref name="count"/> without growing later.</summary>
    public void Reserve(int count)
    {
        if (trunkStack.Count == 0)
        {
            trunkStack = new Stack<GameObject>(Math.Max(count, 1));
        }
    }

    /// <summary>Puts a trunk on top of the pile.</summary>
    public void Push(GameObject trunk) => trunkStack.Push(trunk);

    /// <summary>Takes the top trunk off the pile; none when it is empty.</summary>
    public GameObject? Pop() => trunkStack.Count > 0 ? trunkStack.Pop() : null;

    /// <summary>Empties the pile back into the pool.</summary>
    public void ClearPile(PoolManager? pool)
    {
        while (trunkStack.Count > 0)
        {
            var trunk = trunkStack.Pop();
            if (!GameObject.IsAlive(trunk))
            {
                continue;
            }

            if (pool != null && IsAlive(pool))
            {
                pool.RecycleOne(PrefabType.PackedTrunk, trunk);
            }
            else
            {
                GameObject.Destroy(trunk);
            }
        }

        Loaded = 0;
    }

    /// <summary>Shows or hides the pile's anchor.</summary>
    public void SetPileShown(bool shown) => packPos?.GameObject.SetActive(shown);

    /// <summary>Plays the ripple clip, then the idle clip again after a second.</summary>
    public void PlayAnim()
    {
        CurrentClip = scaleAnimName;
        _clipTimer = RippleSeconds;
    }

    protected override void Start()
    {
        CurrentClip = idleAnimName;
    }

    protected override void Update()
    {
        float dt = Engine.Clock.DeltaTime;
        var at = Transform.Position;
        if (_hasLast && dt > 0f)
        {
            currSpeed = MyUtils.DistanceXZ(at, _last) / dt;
        }

        _last = at;
        _hasLast = true;

        _wheelAngle += rotateFactor * currSpeed * dt;
        var turn = Quaternion.CreateFromAxisAngle(rotateAxis, _wheelAngle * (MathF.PI / 180f));
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].LocalRotation = turn;
        }

        if (body == null)
        {
            return;
        }

        if (CurrentClip == scaleAnimName)
        {
            _clipTimer -= dt;
            float u = 1f - Math.Clamp(_clipTimer / RippleSeconds, 0f, 1f);

            // Up and a little thinner, then a squash as it lands, settling within the first half of the second.
            float pop = u < 0.5f ? MathF.Sin(u / 0.5f * MathF.PI) * MathF.Exp(-u * 3f) : 0f;
            body.LocalScale = new Vector3(1f - (pop * 0.15f), 1f + (pop * RipplePop), 1f - (pop * 0.15f));
            if (_clipTimer <= 0f)
            {
                CurrentClip = idleAnimName;
                body.LocalScale = Vector3.One;
            }

            return;
        }

        // At rest the body settles gently on its springs; rolling, it rocks with the road.
        _idlePhase += dt * (1.6f + (currSpeed * 1.4f));
        float rock = currSpeed > 0.1f ? 0.025f : 0.008f;
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_idlePhase) * rock);
        body.LocalScale = Vector3.One;
    }
}
