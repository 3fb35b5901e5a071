using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// A looping stream of puffs made of the object's children (chimney smoke, wheel dust): each child in
/// turn starts at the object's origin, rises and drifts while it grows and then shrinks away. With a
/// <see cref="player"/> set, the puffs only show while the truck drives (the trail).
/// </summary>
public sealed class PuffEffect : Component
{
    /// <summary>Seconds one puff lives.</summary>
    public float puffLifetime = 1.2f;

    /// <summary>Rise of a puff over its life, in units.</summary>
    public float rise = 1.6f;

    /// <summary>Drift of a puff over its life, in local units.</summary>
    public Vector3 drift = new(0f, 0f, -0.6f);

    /// <summary>Largest puff scale, reached mid-life.</summary>
    public float maxScale = 0.6f;

    /// <summary>Set for the trail: puffs show only while this truck moves.</summary>
    public PlayerController? player;

    /// <summary>Speed below which the trail shows no puffs.</summary>
    public float minSpeed = 0.5f;

    private float _timer;

    protected override void OnEnable()
    {
        _timer = 0f;
        Apply();
    }

    protected override void Update()
    {
        _timer += Engine.Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        int count = Transform.ChildCount;
        if (count == 0 || puffLifetime <= 0f)
        {
            return;
        }

        bool show = player == null || player.currentVelocity.Length() >= minSpeed;
        for (int i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            float phase = ((_timer / puffLifetime) + ((float)i / count)) % 1f;
            child.LocalPosition = (drift * phase) + new Vector3(0f, rise * phase, 0f);
            float size = show ? maxScale * MathF.Sin(phase * MathF.PI) : 0f;
            child.LocalScale = new Vector3(size);
        }
    }
}
