using System.Numerics;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Player;

/// <summary>
/// The phone-style joystick: press anywhere on the ground and drag, as a finger would. The press point
/// becomes the centre, the drag moves the knob up to <see cref="radius"/> pixels away, and the knob's
/// offset is the stick value. While held it writes the engine's virtual axes; on release it puts them
/// back to zero once, so a bot or a test that sets the axes itself is not overwritten.
/// The HUD draws it from <see cref="Center"/>, <see cref="KnobOffset"/> and <see cref="IsActive"/>.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>Knob travel in pixels at a 720-pixel-high screen (scaled with the screen height).</summary>
    public float radius = 90f;

    /// <summary>Share of the travel that reads as zero.</summary>
    public float deadZone = 0.08f;

    /// <summary>Presses above this share of the screen height from the top are left to the HUD (counters, buttons).</summary>
    public float topBlockedShare = 0.12f;

    /// <summary>Set by the HUD while a panel covers the ground: presses then do nothing.</summary>
    public bool blocked;

    /// <summary>Where the press began, in screen pixels (origin top left).</summary>
    public Vector2 Center { get; private set; }

    /// <summary>Knob position relative to <see cref="Center"/>, in pixels, at most the scaled radius long.</summary>
    public Vector2 KnobOffset { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>Stick value across, −1 (left) to 1 (right).</summary>
    public float Horizontal { get; private set; }

    /// <summary>Stick value along, −1 (down the screen) to 1 (up the screen).</summary>
    public float Vertical { get; private set; }

    /// <summary>The knob travel in pixels on the current screen.</summary>
    public float ScaledRadius => radius * MathF.Max(Engine.Input.ScreenSize.Y, 1f) / 720f;

    /// <summary>Lets go of the stick (a panel opened, the truck entered a building).</summary>
    public void ResetInput()
    {
        bool wasActive = IsActive;
        IsActive = false;
        KnobOffset = Vector2.Zero;
        Horizontal = 0f;
        Vertical = 0f;
        if (wasActive)
        {
            Engine.Input.VirtualAxes = Vector2.Zero;
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (!IsActive)
        {
            if (input.PointerDown && !blocked && input.PointerPosition.Y > input.ScreenSize.Y * topBlockedShare)
            {
                IsActive = true;
                Center = input.PointerPosition;
                Drag(input.PointerPosition);
            }

            return;
        }

        if (!input.PointerHeld || blocked)
        {
            ResetInput();
            return;
        }

        Drag(input.PointerPosition);
    }

    protected override void OnDisable() => ResetInput();

    private void Drag(Vector2 pointer)
    {
        float max = ScaledRadius;
        var offset = pointer - Center;
        float length = offset.Length();
        if (length > max && length > 0f)
        {
            offset *= max / length;
            length = max;
        }

        KnobOffset = offset;
        var value = max > 0f ? offset / max : Vector2.Zero;
        if (length < deadZone * max)
        {
            value = Vector2.Zero;
        }

        // Screen y grows downwards; the stick's "up" is forward.
        Horizontal = value.X;
        Vertical = -value.Y;
        Engine.Input.VirtualAxes = new Vector2(Horizontal, Vertical);
    }
}
