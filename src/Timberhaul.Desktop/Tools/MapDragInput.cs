using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// The map-drag benchmark's hand: while <see cref="Active"/>, it holds the pointer down near the left edge of
/// the window (clear of the islands' buttons) and moves it up and down the screen, so the world map is
/// dragged back and forth without a release; meanwhile nothing else (the bot) gets a say. Otherwise the
/// input it wraps passes through.
/// </summary>
public sealed class MapDragInput : IInputSource
{
    /// <summary>Seconds of one sweep down and back up.</summary>
    public const float SweepSeconds = 2f;

    private readonly Engine _engine;
    private readonly IInputSource? _inner;

    public MapDragInput(Engine engine, IInputSource? inner)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _inner = inner;
    }

    /// <summary>The pointer drags the map.</summary>
    public bool Active { get; set; }

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!Active)
        {
            _inner?.Poll(state);
            return;
        }

        var size = _engine.Input.ScreenSize;
        float phase = (float)(_engine.Clock.UnscaledTimeExact % SweepSeconds) / SweepSeconds;
        float wave = phase < 0.5f ? phase * 2f : 2f - (phase * 2f);
        state.PointerPosition = new Vector2(size.X * 0.06f, size.Y * (0.3f + (0.4f * wave)));
        state.PointerHeld = true;
    }
}
