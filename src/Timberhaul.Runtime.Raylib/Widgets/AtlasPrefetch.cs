using System.Runtime.InteropServices;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Reads and unpacks the cached icon atlas on a worker thread while the window opens, so the first frame
/// only uploads it. The cache folder holds one atlas file (writing one removes the others); the atlas takes
/// it when it is the file it expects, otherwise the memory is freed and the atlas reads or paints its own.
/// </summary>
internal sealed unsafe class AtlasPrefetch : IDisposable
{
    private readonly Task<Prefetched?> _task;
    private bool _taken;

    private AtlasPrefetch(string cacheFolder)
    {
        _task = Task.Run(() => Load(cacheFolder));
    }

    public static AtlasPrefetch Start(string cacheFolder) => new(cacheFolder);

    /// <summary>The unpacked chain when it is <paramref name="file"/> at this size (the caller then owns it), else null.</summary>
    public byte* Take(string file, int width, int height, int levels)
    {
        var loaded = _task.GetAwaiter().GetResult();
        if (_taken || loaded == null)
        {
            return null;
        }

        _taken = true;
        if (loaded.File == file && loaded.Width == width && loaded.Height == height && loaded.Levels == levels)
        {
            return (byte*)loaded.Chain;
        }

        NativeMemory.Free((void*)loaded.Chain);
        return null;
    }

    public void Dispose()
    {
        if (_taken)
        {
            return;
        }

        _taken = true;
        if (_task.GetAwaiter().GetResult() is { } loaded)
        {
            NativeMemory.Free((void*)loaded.Chain);
        }
    }

    private static Prefetched? Load(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string[] files = Directory.GetFiles(folder, "icon-atlas-*.lz4");
        if (files.Length != 1)
        {
            return null;
        }

        var chain = AtlasCacheFile.TryReadAny(files[0], out int width, out int height, out int levels);
        return chain == null ? null : new Prefetched(Path.GetFullPath(files[0]), (nint)chain, width, height, levels);
    }

    private sealed record Prefetched(string File, nint Chain, int Width, int Height, int Levels);
}
