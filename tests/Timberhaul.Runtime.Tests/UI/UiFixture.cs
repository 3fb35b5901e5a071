/*
 * Lets UI tests act as the user by serving as the engine's input source. Press, MoveTo, Release,
 * Key and Pad change the scripted state and then run a tick, so a test can assert as soon as they
 * return. Poll copies that state into the engine's InputState. Hold only changes the state, which
 * takes effect at the next tick.
 */
using System.Numerics;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.UI;

/// <summary>An engine with a scripted pointer and keys, and short builders for canvases and widgets (1280 × 720, scale 1).</summary>
internal sealed class UiFixture : IInputSource
{
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<GamepadButton> _pads = new();
    private Vector2 _pointer;
    private bool _held;

    public UiFixture()
    {
        Engine = new Engine { InputSource = this };
        Events = UiEventSystem.For(Engine);
    }

    public Engine Engine { get; }

    public UiEventSystem Events { get; }

    public GameObject Canvas(int sortOrder = 0)
    {
        var go = new GameObject("Canvas" + sortOrder);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go;
    }

    /// <summary>A widget at (x, y) from its parent's top left, pivot top left, with a raycast image.</summary>
    public GameObject Widget(GameObject parent, string name, float x, float y, float w, float h, bool raycast = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        // The first three zero vectors fix the anchors and pivot, leaving (x, y) as the offset and
        // (w, h) as the size.
        go.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        go.AddComponent<Image>().RaycastTarget = raycast;
        return go;
    }

    public Button Button(GameObject parent, string name, float x, float y, float w = 100, float h = 64, List<string>? clicks = null)
    {
        var button = Widget(parent, name, x, y, w, h).AddComponent<Button>();
        if (clicks != null)
        {
            // Each click appends the button's name, so a shared list records both which buttons
            // fired and in what order.
            button.Clicked += () => clicks.Add(name);
        }

        return button;
    }

    public void Press(float x, float y)
    {
        _pointer = new Vector2(x, y);
        _held = true;
        Tick();
    }

    public void MoveTo(float x, float y)
    {
        _pointer = new Vector2(x, y);
        Tick();
    }

    public void Release()
    {
        // The pointer stays where it last was, so a release lands at the end of the preceding
        // move.
        _held = false;
        Tick();
    }

    public void Tap(float x, float y)
    {
        // Press and release take a tick each; within a single tick the held flag would be polled
        // only in its final state, and the press would be lost.
        Press(x, y);
        Release();
    }

    public void Key(KeyCode key)
    {
        _keys.Add(key);
        // One tick with the key down and one with it up, so a later call with the same key counts
        // as a new press.
        Tick();
        _keys.Remove(key);
        Tick();
    }

    public void Pad(GamepadButton button)
    {
        _pads.Add(button);
        Tick();
        _pads.Remove(button);
        Tick();
    }

    public void Hold(KeyCode key, bool held)
    {
        if (held)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }

    public void Tick() => Engine.Tick(1f / 60f);

    /// <summary>
    /// Writes every key and button in the range, pressed or not, so those dropped from the sets
    /// read as up again. ScrollDelta is left alone, which lets a wrapping source set it after this
    /// call.
    /// </summary>
    void IInputSource.Poll(InputState state)
    {
        state.PointerPosition = _pointer;
        state.PointerHeld = _held;
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            state.SetKey(k, _keys.Contains(k));
        }

        for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
        {
            state.SetButton(b, _pads.Contains(b));
        }
    }
}
