using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.World;

/// <summary>An effect to show: a template, where it appears, after how long and for how long.</summary>
public sealed class EffectData
{
    /// <summary>The effect's template; none means no effect.</summary>
    public Prefab? prefab;

    /// <summary>Optional anchor: the effect appears at its position.</summary>
    public Transform? transform;

    /// <summary>Where the effect appears without an anchor (local to the truck for the upgrade effect).</summary>
    public Vector3 position;

    /// <summary>Seconds before the effect appears.</summary>
    public float delay;

    /// <summary>Seconds the effect lives.</summary>
    public float lifetime = 1f;
}
