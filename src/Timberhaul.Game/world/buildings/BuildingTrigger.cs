using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// Sits on a building's trigger collider and passes the enter and exit contacts of colliders on the
/// masked layers (the player's truck) to the building as one enter and one exit, however many of the
/// truck's colliders touch it. Colliders on other layers are ignored.
/// </summary>
public sealed class BuildingTrigger : Component
{
    /// <summary>Layers whose colliders count as the player.</summary>
    public int layerMask = 1 << GameLayers.Player;

    /// <summary>The building told about the player; the nearest one up the hierarchy when not set.</summary>
    public BuildingController? building;

    /// <summary>Told instead of <see cref="building"/> when set (a transport station's pad).</summary>
    public IPlayerTriggerTarget? target;

    // The player's colliders inside. A collider switched off forgets its contacts without an exit (the saw's
    // pulse does that twice a second), so entries are kept unique and pruned once their collider is gone.
    private readonly List<Collider> _inside = new(4);

    /// <summary>True while at least one of the player's colliders is inside.</summary>
    public bool IsPlayerInside => _inside.Count > 0;

    private IPlayerTriggerTarget? Receiver => target ?? building;

    protected override void Awake()
    {
        if (target == null)
        {
            building ??= GetComponentInParent<BuildingController>();
        }
    }

    protected override void OnDisable() => _inside.Clear();

    protected override void Update()
    {
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            if (!_inside[i].IsActiveAndEnabled)
            {
                _inside.RemoveAt(i);
                if (_inside.Count == 0)
                {
                    Receiver?.OnPlayerExit();
                }
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || _inside.Contains(other))
        {
            return;
        }

        _inside.Add(other);
        if (_inside.Count == 1)
        {
            Receiver?.OnPlayerEnter();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other))
        {
            return;
        }

        if (_inside.Count == 0)
        {
            Receiver?.OnPlayerExit();
        }
    }

    private bool IsPlayer(Collider other) => (layerMask & (1 << other.GameObject.Layer)) != 0;
}
