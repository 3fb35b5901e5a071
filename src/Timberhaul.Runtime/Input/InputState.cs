using System.Numerics;

namespace Timberhaul.Runtime.Input;

/// <summary>
/// Input of the current frame: held keys with their down/up edges, the primary pointer (the mouse,
/// read as a touch), the gamepad, and the named axes "Horizontal" and "Vertical" resolved from arrows,
/// the player's driving keys (WASD unless rebound), the left stick and virtual axes (on-screen joystick, bots).
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _wasHeld = new bool[(int)KeyCode.Count];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padWasHeld = new bool[(int)GamepadButton.Count];
    private bool _pointerWasDown;
    private float _horizontal;
    private float _vertical;
    private float _rawHorizontal;
    private float _rawVertical;

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerDown => PointerHeld && !_pointerWasDown;

    public bool PointerUp => !PointerHeld && _pointerWasDown;

    public float ScrollDelta { get; set; }

    /// <summary>Left stick, each axis in [-1, 1], +Y up.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Set by an on-screen joystick or a bot; combined with keys and stick (largest magnitude wins).</summary>
    public Vector2 VirtualAxes { get; set; }

    /// <summary>
    /// Set while the widget focus takes the arrow keys (it moves between buttons with them): then they do not
    /// reach the axes, so moving the focus does not drive. WASD and the sticks still do.
    /// </summary>
    public bool ArrowKeysCaptured { get; set; }

    /// <summary>Window size in pixels, written by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>The player's driving keys (the arrow keys drive as well, unless the focus has them).</summary>
    public KeyCode DriveUpKey { get; set; } = KeyCode.W;

    public KeyCode DriveDownKey { get; set; } = KeyCode.S;

    public KeyCode DriveLeftKey { get; set; } = KeyCode.A;

    public KeyCode DriveRightKey { get; set; } = KeyCode.D;

    /// <summary>The key the host takes a screenshot on.</summary>
    public KeyCode ScreenshotKey { get; set; } = KeyCode.F12;

    /// <summary>Gamepad rumble asked for and not yet played by the host: strength 0 … 1 and seconds.</summary>
    public (float Strength, float Seconds) PendingRumble { get; set; }

    /// <summary>How fast the smoothed axes follow keys, in units per second (keys ramp like a stick).</summary>
    public float AxisSensitivity { get; set; } = 6f;

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _held[(int)key] && !_wasHeld[(int)key];

    public bool GetKeyUp(KeyCode key) => !_held[(int)key] && _wasHeld[(int)key];

    public bool GetButton(GamepadButton button) => _padHeld[(int)button];

    public bool GetButtonDown(GamepadButton button) => _padHeld[(int)button] && !_padWasHeld[(int)button];

    public void SetKey(KeyCode key, bool held) => _held[(int)key] = held;

    public void SetButton(GamepadButton button, bool held) => _padHeld[(int)button] = held;

    /// <summary>Smoothed axis value in [-1, 1] by name ("Horizontal", "Vertical"); other names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => _horizontal,
        Vertical => _vertical,
        _ => 0f,
    };

    /// <summary>Unsmoothed axis value in [-1, 1].</summary>
    public float GetAxisRaw(string name) => name switch
    {
        Horizontal => _rawHorizontal,
        Vertical => _rawVertical,
        _ => 0f,
    };

    /// <summary>Releases every key, button and the pointer (on focus loss).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_padHeld);
        PointerHeld = false;
        VirtualAxes = Vector2.Zero;
        GamepadLeftStick = Vector2.Zero;
    }

    internal void BeginFrame()
    {
        Array.Copy(_held, _wasHeld, _held.Length);
        Array.Copy(_padHeld, _padWasHeld, _padHeld.Length);
        _pointerWasDown = PointerHeld;
        ScrollDelta = 0f;
    }

    internal void ResolveAxes(float unscaledDt)
    {
        bool arrows = !ArrowKeysCaptured;
        float keyX = ((arrows && GetKey(KeyCode.Right)) || GetKey(DriveRightKey) ? 1f : 0f) - ((arrows && GetKey(KeyCode.Left)) || GetKey(DriveLeftKey) ? 1f : 0f);
        float keyY = ((arrows && GetKey(KeyCode.Up)) || GetKey(DriveUpKey) ? 1f : 0f) - ((arrows && GetKey(KeyCode.Down)) || GetKey(DriveDownKey) ? 1f : 0f);

        // Keys ramp towards their target like a stick, so a tap steers a little and a hold steers fully.
        float step = AxisSensitivity * unscaledDt;
        float smoothX = keyX == 0f ? MoveTowardsZeroFast(_keySmoothX, step) : MathUtil.MoveTowards(_keySmoothX, keyX, step);
        float smoothY = keyY == 0f ? MoveTowardsZeroFast(_keySmoothY, step) : MathUtil.MoveTowards(_keySmoothY, keyY, step);
        _keySmoothX = smoothX;
        _keySmoothY = smoothY;

        var stick = ApplyDeadZone(GamepadLeftStick, 0.15f);
        var virt = VirtualAxes;

        _rawHorizontal = Largest(keyX, stick.X, virt.X);
        _rawVertical = Largest(keyY, stick.Y, virt.Y);
        _horizontal = Largest(smoothX, stick.X, virt.X);
        _vertical = Largest(smoothY, stick.Y, virt.Y);
    }

    private float _keySmoothX;
    private float _keySmoothY;

    private static float MoveTowardsZeroFast(float v, float step) => MathUtil.MoveTowards(v, 0f, step * 2f);

    private static float Largest(float a, float b, float c)
    {
        float r = a;
        if (MathF.Abs(b) > MathF.Abs(r))
        {
            r = b;
        }

        if (MathF.Abs(c) > MathF.Abs(r))
        {
            r = c;
        }

        return Math.Clamp(r, -1f, 1f);
    }

    private static Vector2 ApplyDeadZone(Vector2 v, float dead)
    {
        float len = v.Length();
        if (len < dead)
        {
            return Vector2.Zero;
        }

        float scaled = Math.Min(1f, (len - dead) / (1f - dead));
        return v / len * scaled;
    }
}
