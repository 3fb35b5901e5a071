namespace Timberhaul.Game.Player;

public sealed partial class PlayerController
{
    /// <summary>What the truck is doing.</summary>
    public enum State
    {
        /// <summary>Standing; the physics body is kinematic.</summary>
        Idle = 0,

        /// <summary>No movement and no physics change (only through <see cref="ChangeState"/>).</summary>
        Attack = 1,

        /// <summary>Driving by joystick.</summary>
        Move = 2,

        /// <summary>Physics body active, no joystick movement (only through <see cref="ChangeState"/>).</summary>
        Skill = 3,

        /// <summary>Driving into a building's anchor pose.</summary>
        AtBuilding = 4,
    }
}
