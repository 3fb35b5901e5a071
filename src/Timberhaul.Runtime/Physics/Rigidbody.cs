using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Physics;

/// <summary>
/// Marks an object (and the colliders below it) as moving. Trigger contacts are only looked for between a
/// collider under a rigid body and any other collider, so thousands of static trees never test each other.
/// Movement is driven by game code (kinematic); no forces are simulated.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
}
