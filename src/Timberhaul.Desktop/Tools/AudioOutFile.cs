using System.Globalization;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Audio;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// The --audio-out recording: a software mixer hears every sound call the game makes (beside the sound
/// device in a window, alone when headless) and a recorder writes its mix, frame by frame, into a mono
/// 16-bit WAV file at 44.1 kHz. The file is complete when the run ends.
/// </summary>
public sealed class AudioOutFile : IDisposable
{
    private readonly SoftwareMixer _mixer;
    private readonly AudioRecorder _recorder;

    private AudioOutFile(string path, SoftwareMixer mixer, AudioRecorder recorder)
    {
        Path = path;
        _mixer = mixer;
        _recorder = recorder;
    }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>What is wrong with <paramref name="path"/> as a recording file, or null when it will do.</summary>
    public static string? Problem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length == 0)
        {
            return "--audio-out must name a .wav file.";
        }

        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--audio-out {path} is not a usable file name: {ex.Message}";
        }

        if (Directory.Exists(full))
        {
            return $"--audio-out {path} is a folder; name a .wav file.";
        }

        if (!string.Equals(System.IO.Path.GetExtension(full), ".wav", StringComparison.OrdinalIgnoreCase))
        {
            return $"--audio-out {path} must end in .wav (the recording is a WAV file).";
        }

        string? folder = System.IO.Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
        {
            return $"--audio-out {path}: the folder {folder} does not exist.";
        }

        return null;
    }

    /// <summary>Creates the file; null (with the reason on <paramref name="error"/>) when it cannot be written.</summary>
    public static AudioOutFile? Open(string path, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(error);
        if (Problem(path) is string problem)
        {
            error.WriteLine(problem);
            return null;
        }

        string full = System.IO.Path.GetFullPath(path);
        var mixer = new SoftwareMixer();
        try
        {
            var writer = new WavFileWriter(full, mixer.SampleRate);
            return new AudioOutFile(full, mixer, new AudioRecorder(mixer, writer));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"--audio-out {path} cannot be written: {ex.Message}");
            return null;
        }
    }

    /// <summary>The backend the game gets: the mixer alone for a silent host, else the device with the mixer listening in.</summary>
    public IAudioBackend Wrap(IAudioBackend device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return device is SilentAudioBackend ? _mixer : new TeeAudioBackend(device, _mixer);
    }

    /// <summary>Records from the next frame on.</summary>
    public void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.AddSystem(_recorder);
    }

    /// <summary>The summary line: seconds of sound in the file.</summary>
    public KeyValuePair<string, string> Figure() => new("audio out seconds", _recorder.Seconds.ToString("0.00", CultureInfo.InvariantCulture));

    public void Dispose() => _recorder.Dispose();
}
