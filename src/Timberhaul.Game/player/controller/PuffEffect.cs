using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Player.Controller;

/// <summary>
/// A looping stream of puffs made of the object's children (the chimney smoke): each child in turn starts
/// at the object's origin, rises and drifts while it grows and then shrinks away, thinning out as it goes.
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

    /// <summary>Opacity of a new puff; it thins out to nothing over its life.</summary>
    public float startAlpha = 0.85f;

    private MeshRenderer?[] _renderers = Array.Empty<MeshRenderer?>();
    private Color[] _colors = Array.Empty<Color>();
    private float _timer;

    protected override void Awake()
    {
        int count = Transform.ChildCount;
        _renderers = new MeshRenderer?[count];
        _colors = new Color[count];
        for (int i = 0; i < count; i++)
        {
            var renderer = Transform.GetChild(i).GameObject.GetComponent<MeshRenderer>();
            _renderers[i] = renderer;
            _colors[i] = renderer?.EffectiveColor ?? Color.White;
        }
    }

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
        int count = Math.Min(Transform.ChildCount, _renderers.Length);
        if (count == 0 || puffLifetime <= 0f)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var child = Transform.GetChild(i);
            float phase = ((_timer / puffLifetime) + ((float)i / count)) % 1f;
            child.LocalPosition = (drift * phase) + new Vector3(0f, rise * phase, 0f);
            child.LocalScale = new Vector3(maxScale * MathF.Sin(phase * MathF.PI));
            if (_renderers[i] is { } renderer)
            {
                renderer.ColorOverride = _colors[i].WithAlpha(startAlpha * (1f - phase));
            }
        }
    }
}
