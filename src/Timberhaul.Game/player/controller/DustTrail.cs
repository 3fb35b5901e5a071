using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// The dust the wheels kick up: while the truck drives on land, a puff is left on the ground at a rear
/// wheel every <see cref="spacing"/> units it travels. A puff stays where it was dropped, rises a little,
/// swells for a moment and then shrinks away while it fades out. The puffs are the object's children,
/// made once by the template and reused in turn, so the trail costs no garbage while it runs.
/// </summary>
public sealed class DustTrail : Component
{
    /// <summary>The truck whose wheels make the dust.</summary>
    public PlayerController? player;

    /// <summary>Where puffs start, in the truck's own space (behind the rear wheels, just above the ground).</summary>
    public List<Vector3> wheelSpots = new();

    /// <summary>Distance the truck travels between two puffs (they alternate between the wheel spots).</summary>
    public float spacing = 0.55f;

    /// <summary>Speed below which no dust rises.</summary>
    public float minSpeed = 0.5f;

    /// <summary>Seconds one puff lives.</summary>
    public float puffLifetime = 1f;

    /// <summary>Height a puff rises over its life.</summary>
    public float rise = 0.6f;

    /// <summary>Largest puff size, reached early in its life.</summary>
    public float maxScale = 1.1f;

    /// <summary>Share of the life at which the puff is largest; it shrinks to nothing after.</summary>
    public float swellShare = 0.2f;

    /// <summary>Opacity of a new puff; it fades to nothing over its life.</summary>
    public float startAlpha = 0.8f;

    /// <summary>How far a puff may start from its wheel spot, sideways and back.</summary>
    public float jitter = 0.25f;

    public Color dustColor = Color.FromHex("#F3E4C4");

    private Puff[] _puffs = Array.Empty<Puff>();
    private Vector3 _lastPosition;
    private float _travelled;
    private int _next;
    private int _wheel;
    private uint _noise = 0x9E3779B9u;

    /// <summary>Puffs in the pool.</summary>
    public int PoolSize => _puffs.Length;

    /// <summary>Puffs showing now.</summary>
    public int LivePuffs
    {
        get
        {
            int live = 0;
            for (int i = 0; i < _puffs.Length; i++)
            {
                live += _puffs[i].Alive ? 1 : 0;
            }

            return live;
        }
    }

    /// <summary>The renderer of pool entry <paramref name="index"/>.</summary>
    public MeshRenderer? PuffRenderer(int index) => index >= 0 && index < _puffs.Length ? _puffs[index].Renderer : null;

    /// <summary>Seconds pool entry <paramref name="index"/> has lived, or a negative number when it is not showing.</summary>
    public float PuffAge(int index) => index >= 0 && index < _puffs.Length && _puffs[index].Alive ? _puffs[index].Age : -1f;

    protected override void Awake()
    {
        int count = Transform.ChildCount;
        _puffs = new Puff[count];
        for (int i = 0; i < count; i++)
        {
            var renderer = Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            _puffs[i] = new Puff { Renderer = renderer };
        }
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _puffs.Length; i++)
        {
            Hide(ref _puffs[i]);
        }

        _travelled = 0f;
        _lastPosition = player != null ? player.Transform.Position : Transform.Position;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _puffs.Length; i++)
        {
            Hide(ref _puffs[i]);
        }
    }

    // After the truck has moved this frame, so a puff is placed against where the truck really is.
    protected override void LateUpdate()
    {
        float dt = Engine.Clock.DeltaTime;
        if (player != null)
        {
            var position = player.Transform.Position;
            var moved = position - _lastPosition;
            moved.Y = 0f;
            _lastPosition = position;
            bool dusty = !player.isPlayerOnShip && player.currentVelocity.Length() >= minSpeed;
            _travelled = dusty ? _travelled + moved.Length() : 0f;
            while (dusty && spacing > 0f && _travelled >= spacing && _puffs.Length > 0)
            {
                _travelled -= spacing;
                Spawn();
            }
        }

        for (int i = 0; i < _puffs.Length; i++)
        {
            ref var puff = ref _puffs[i];
            if (!puff.Alive)
            {
                continue;
            }

            puff.Age += dt;
            float t = puffLifetime > 0f ? puff.Age / puffLifetime : 1f;
            if (t >= 1f)
            {
                Hide(ref puff);
                continue;
            }

            Show(ref puff, t);
        }
    }

    /// <summary>Size share of the largest puff at a share <paramref name="t"/> of its life: a quick swell, then an easing shrink to nothing.</summary>
    public float SizeAt(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        if (t < swellShare)
        {
            float u = t / swellShare;
            return 0.45f + (0.55f * (1f - ((1f - u) * (1f - u))));
        }

        float v = (t - swellShare) / (1f - swellShare);
        return 1f - (v * v * (3f - (2f * v)));
    }

    /// <summary>Opacity at a share <paramref name="t"/> of a puff's life: easing out from <see cref="startAlpha"/> to nothing.</summary>
    public float AlphaAt(float t)
    {
        float left = Math.Clamp(1f - t, 0f, 1f);
        return startAlpha * left * MathF.Sqrt(left);
    }

    private void Spawn()
    {
        ref var puff = ref _puffs[_next];
        _next = (_next + 1) % _puffs.Length;
        var spot = wheelSpots.Count > 0 ? wheelSpots[_wheel++ % wheelSpots.Count] : Vector3.Zero;
        spot += new Vector3(Noise() * jitter, 0f, Noise() * jitter);
        puff.Origin = player!.Transform.TransformPoint(spot);
        puff.Age = 0f;
        puff.Alive = true;
        Show(ref puff, 0f);
    }

    private void Show(ref Puff puff, float t)
    {
        if (puff.Renderer == null)
        {
            return;
        }

        var puffTransform = puff.Renderer.Transform;
        float eased = 1f - ((1f - t) * (1f - t));
        puffTransform.Position = puff.Origin + new Vector3(0f, rise * eased, 0f);
        puffTransform.LocalScale = new Vector3(maxScale * SizeAt(MathF.Max(t, 1e-3f)));
        puff.Renderer.ColorOverride = dustColor.WithAlpha(AlphaAt(t));
        puff.Renderer.Enabled = true;
    }

    private static void Hide(ref Puff puff)
    {
        puff.Alive = false;
        puff.Age = 0f;
        if (puff.Renderer != null)
        {
            puff.Renderer.Enabled = false;
        }
    }

    // A small steady sequence in −1 … 1 for the puffs' scatter, apart from the game's own random numbers.
    private float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFF) / 32767.5f) - 1f;
    }

    private struct Puff
    {
        public MeshRenderer? Renderer;
        public Vector3 Origin;
        public float Age;
        public bool Alive;
    }
}
