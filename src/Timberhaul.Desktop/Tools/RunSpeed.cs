using System.Diagnostics;
using System.Globalization;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// The speed figures of a headless run: wall time, frames per wall second, garbage collections and the
/// bytes the frame loop's thread allocated per frame. Allocations are counted from the end of the warm-up
/// (the loading screen and the first seconds of play build the scene, which is not steady play), so the
/// figure says whether steady frames allocate. The process working set is read after the first game
/// minute and after the last frame, so a soak run can tell whether memory stays level.
/// </summary>
public sealed class RunSpeed
{
    private readonly long _warmupFrames;
    private readonly long _firstMinuteFrames;
    private readonly Stopwatch _watch = new();
    private readonly int[] _collectionsAtStart = new int[3];
    private readonly int[] _collectionsAtEnd = new int[3];
    private long _frames;
    private long _allocatedAtWarm = -1;
    private long _allocatedAtEnd;
    private int _forcedCollections;

    /// <param name="warmupFrames">Frames whose allocations are not counted.</param>
    /// <param name="firstMinuteFrames">Frames in the first game minute, after which the working set is read.</param>
    public RunSpeed(long warmupFrames, long firstMinuteFrames)
    {
        _warmupFrames = Math.Max(0, warmupFrames);
        _firstMinuteFrames = Math.Max(1, firstMinuteFrames);
    }

    /// <summary>Working set in bytes after the first game minute; 0 when the run was shorter.</summary>
    public long WorkingSetAfterFirstMinute { get; private set; }

    /// <summary>Working set in bytes after the last frame.</summary>
    public long WorkingSetAtEnd { get; private set; }

    /// <summary>Live managed bytes after the first game minute (after a full collection).</summary>
    public long ManagedAfterFirstMinute { get; private set; }

    /// <summary>Live managed bytes after the last frame (after a full collection).</summary>
    public long ManagedAtEnd { get; private set; }

    /// <summary>GC-committed bytes after the first game minute.</summary>
    public long CommittedAfterFirstMinute { get; private set; }

    /// <summary>GC-committed bytes after the last frame.</summary>
    public long CommittedAtEnd { get; private set; }

    private string _residentAfterFirstMinute = string.Empty;
    private string _residentAtEnd = string.Empty;

    /// <summary>Frames after the warm-up whose allocations were counted.</summary>
    public long MeasuredFrames => Math.Max(0, _frames - _warmupFrames);

    public double WallSeconds => _watch.Elapsed.TotalSeconds;

    public long Frames => _frames;

    /// <summary>Bytes allocated per counted frame; 0 when the run ended inside its warm-up.</summary>
    public double AllocatedBytesPerFrame =>
        _allocatedAtWarm < 0 || MeasuredFrames == 0 ? 0 : (double)(_allocatedAtEnd - _allocatedAtWarm) / MeasuredFrames;

    /// <summary>Collections of a generation during the run, less the full ones this class forced to read the working set.</summary>
    public int Collections(int generation) => _collectionsAtEnd[generation] - _collectionsAtStart[generation] - _forcedCollections;

    /// <summary>Call on the frame loop's thread just before the first frame.</summary>
    public void Start()
    {
        for (int g = 0; g < 3; g++)
        {
            _collectionsAtStart[g] = GC.CollectionCount(g);
        }

        if (_warmupFrames == 0)
        {
            _allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
        }

        _watch.Restart();
    }

    /// <summary>Call on the frame loop's thread after every frame.</summary>
    public void FrameDone()
    {
        _frames++;
        if (_frames == _warmupFrames)
        {
            _allocatedAtWarm = GC.GetAllocatedBytesForCurrentThread();
        }

        if (_frames == _firstMinuteFrames)
        {
            WorkingSetAfterFirstMinute = SettledWorkingSet();
            ManagedAfterFirstMinute = GC.GetTotalMemory(false);
            CommittedAfterFirstMinute = GC.GetGCMemoryInfo().TotalCommittedBytes;
            _residentAfterFirstMinute = ResidentParts();
        }
    }

    /// <summary>Call on the frame loop's thread right after the last frame.</summary>
    public void Stop()
    {
        _watch.Stop();
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        WorkingSetAtEnd = SettledWorkingSet();
        ManagedAtEnd = GC.GetTotalMemory(false);
        CommittedAtEnd = GC.GetGCMemoryInfo().TotalCommittedBytes;
        _residentAtEnd = ResidentParts();
        for (int g = 0; g < 3; g++)
        {
            _collectionsAtEnd[g] = GC.CollectionCount(g);
        }
    }

    // A full collection first, so the figure shows what the process keeps, not how far the young
    // generation had filled up at that moment (which swings by tens of megabytes between collections).
    private long SettledWorkingSet()
    {
        int before = GC.CollectionCount(GC.MaxGeneration);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _forcedCollections += GC.CollectionCount(GC.MaxGeneration) - before;
        return Environment.WorkingSet;
    }

    // Where the resident memory lies on Linux (anonymous, mapped files, shared memory), to tell what grew.
    private static string ResidentParts()
    {
        const string Status = "/proc/self/status";
        if (!File.Exists(Status))
        {
            return string.Empty;
        }

        try
        {
            var parts = File.ReadLines(Status)
                .Where(l => l.StartsWith("RssAnon:", StringComparison.Ordinal) || l.StartsWith("RssFile:", StringComparison.Ordinal) || l.StartsWith("RssShmem:", StringComparison.Ordinal))
                .Select(l => l.Replace("Rss", string.Empty, StringComparison.Ordinal).Replace(":", string.Empty, StringComparison.Ordinal).Replace("kB", "kB,", StringComparison.Ordinal))
                .Select(l => string.Join(' ', l.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)).ToLowerInvariant());
            return string.Join(' ', parts).TrimEnd(',');
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    /// <summary>The figures as summary lines, after the game's own.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Figures(double gameSeconds)
    {
        var inv = CultureInfo.InvariantCulture;
        double wall = Math.Max(WallSeconds, 1e-9);
        const double Mb = 1024.0 * 1024.0;
        string workingSet = WorkingSetAfterFirstMinute > 0
            ? string.Create(inv, $"{WorkingSetAfterFirstMinute / Mb:0.0} MB after the first minute, {WorkingSetAtEnd / Mb:0.0} MB at the end ({(WorkingSetAtEnd - WorkingSetAfterFirstMinute) * 100.0 / WorkingSetAfterFirstMinute:+0.0;-0.0} %)")
            : string.Create(inv, $"{WorkingSetAtEnd / Mb:0.0} MB at the end");

        // Gen 0 counts include the older generations' collections, as .NET counts them.
        return new List<KeyValuePair<string, string>>
        {
            new("wall seconds", WallSeconds.ToString("0.000", inv)),
            new("frames per wall second", (_frames / wall).ToString("0", inv)),
            new("game seconds per wall second", (gameSeconds / wall).ToString("0.0", inv)),
            new("gc collections", string.Create(inv, $"{Collections(0)} (gen0 {Collections(0)}, gen1 {Collections(1)}, gen2 {Collections(2)})")),
            new("allocated bytes per frame", AllocatedBytesPerFrame.ToString("0.0", inv)),
            new("allocation frames", string.Create(inv, $"{MeasuredFrames} (after a warm-up of {Math.Min(_frames, _warmupFrames)})")),
            new("working set", workingSet),
            new("resident memory", $"{(_residentAfterFirstMinute.Length > 0 ? _residentAfterFirstMinute : "-")} after the first minute; {(_residentAtEnd.Length > 0 ? _residentAtEnd : "-")} at the end"),
            new("managed heap", string.Create(inv, $"{ManagedAfterFirstMinute / Mb:0.0} MB live after the first minute, {ManagedAtEnd / Mb:0.0} MB at the end; committed {CommittedAfterFirstMinute / Mb:0.0} / {CommittedAtEnd / Mb:0.0} MB")),
        };
    }
}
