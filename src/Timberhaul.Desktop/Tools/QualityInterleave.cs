using System.Diagnostics;
using System.Globalization;
using Timberhaul.Game.Services.Graphics;
using Timberhaul.Runtime;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// <c>--bench-quality-ab</c>: while the frame benchmark measures, the graphics quality switches between low
/// and high every <see cref="BlockFrames"/> frames (as the developer panel's switch does), and each frame's
/// time goes to the level it was drawn at. Both levels are then timed under the same load of a shared
/// machine, so their ratio holds where two separate runs swing by tens of percent.
/// </summary>
public sealed class QualityInterleave : IFrameSystem
{
    /// <summary>Frames drawn at one level before switching to the other.</summary>
    public const int BlockFrames = 30;

    /// <summary>Frames after a switch that are not counted (the switch itself, first uploads of the other level's meshes).</summary>
    private const int SettleFrames = 2;

    private readonly FrameBench _bench;
    private readonly List<double> _low = new();
    private readonly List<double> _high = new();
    private long _previousTick = -1;
    private int _blockFrame;
    private bool _drawingLow;
    private bool _started;

    public QualityInterleave(FrameBench bench)
    {
        ArgumentNullException.ThrowIfNull(bench);
        _bench = bench;
    }

    public FramePhase Phase => FramePhase.EarlyUpdate;

    public void Step(Engine engine)
    {
        long now = Stopwatch.GetTimestamp();
        if (!_bench.Measuring || !GraphicsHelper.TryGetInstance(out var graphics))
        {
            _previousTick = -1;
            return;
        }

        if (!_started)
        {
            _started = true;
            _drawingLow = true;
            graphics.ChooseQuality(low: true);
            _blockFrame = 0;
            _previousTick = now;
            return;
        }

        if (_previousTick >= 0 && _blockFrame >= SettleFrames)
        {
            (_drawingLow ? _low : _high).Add((now - _previousTick) * 1000.0 / Stopwatch.Frequency);
        }

        _previousTick = now;
        if (++_blockFrame >= BlockFrames)
        {
            _drawingLow = !_drawingLow;
            graphics.ChooseQuality(_drawingLow);
            _blockFrame = 0;
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> Figures()
    {
        var lines = new List<KeyValuePair<string, string>>();
        if (_low.Count == 0 || _high.Count == 0)
        {
            return lines;
        }

        var inv = CultureInfo.InvariantCulture;
        var low = FrameTimeStats.Of(_low);
        var high = FrameTimeStats.Of(_high);
        lines.Add(new("interleaved low frame times ms", low.ToString()));
        lines.Add(new("interleaved high frame times ms", high.ToString()));
        lines.Add(new("interleaved high to low ratio", string.Create(inv, $"median {high.Median / low.Median:0.00}, p95 {high.P95 / low.P95:0.00}")));
        return lines;
    }
}
