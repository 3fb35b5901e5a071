using Timberhaul.Game.Player.Truck;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Timing;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>Rolls a standing truck body's wheels and tracks as if it drove, so the showcase shows them moving.</summary>
public sealed class ShowcaseRoller : Component
{
    /// <summary>Pretend driving speed in units per second.</summary>
    public float speed = 3f;

    private TruckBody? _body;

    protected override void Start() => _body = GetComponent<TruckBody>();

    protected override void Update() => _body?.RotateWheel(speed * Time.DeltaTime);
}
