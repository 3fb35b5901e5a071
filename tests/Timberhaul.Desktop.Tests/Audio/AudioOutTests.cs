/*
 * Checks the --audio-out option at two levels. The command-line tests only parse arguments and
 * look at the exit code, the options and the error text. The run tests start the game, let it
 * finish, and pass the WAV file it wrote to AssertRecording, which checks the header fields and
 * then the samples. The window run needs the shared virtual display and is skipped when there is
 * none.
 */
using System.Buffers.Binary;
using Timberhaul.Desktop.Tests.Support;

namespace Timberhaul.Desktop.Tests.Audio;

/// <summary>--audio-out: which file names it takes, and the recording a run leaves behind.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioOutTests
{
    private readonly VirtualDisplay _display;

    public AudioOutTests(VirtualDisplay display)
    {
        _display = display;
    }

    /// <summary>
    /// Each reason is a fragment of the expected error. The temp folder lacks a .wav ending too,
    /// yet must be reported as a folder; the GUID makes sure the missing folder really is missing.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles() => new()
    {
        { "", "must name a .wav file" },
        { "  ", "must name a .wav file" },
        { "run.mp3", "must end in .wav" },
        { "run", "must end in .wav" },
        { Path.GetTempPath(), "is a folder" },
        { Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "run.wav"), "does not exist" },
        { "bad\0name.wav", "not a usable file name" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_name_that_cannot_be_a_recording_is_refused_with_the_usage_code_and_says_why(string file, string reason)
    {
        var (code, options, error) = CommandLineRun.Invoke("--headless", "--audio-out", file);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(options);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_wav_file_in_an_existing_folder_is_taken_in_any_letter_case()
    {
        using var folder = new TempFolder();
        var (code, options, error) = CommandLineRun.Invoke("--headless", "--audio-out", folder.File("Run.WAV"));

        Assert.True(code == 0, error);
        Assert.Equal(folder.File("Run.WAV"), options!.AudioOut);
        // Without the option the path stays null, so recording is off unless asked for.
        Assert.Null(CommandLineRun.Invoke("--headless").Options!.AudioOut);
    }

    [Fact]
    public void A_headless_run_records_its_whole_length_with_the_music_in_it()
    {
        using var folder = new TempFolder();
        string wav = folder.File("run.wav");
        var run = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--seed", "3", "--save-dir", folder.File("data"), "--audio-out", wav });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("audio out seconds: 5.00", run.StdoutLines);
        AssertRecording(wav, 5.0);
    }

    [SkippableFact]
    public void A_window_run_records_what_it_plays_too()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        using var folder = new TempFolder();
        string wav = folder.File("window.wav");
        var run = GameProcess.Run(
            new[] { "--seconds", "4", "--save-dir", folder.File("data"), "--audio-out", wav },
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Name });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(run.StdoutLines, line => line.StartsWith("audio out seconds: ", StringComparison.Ordinal));
        // Half a second less than the 4 seconds asked for is accepted here, while the headless run
        // must reach its full length.
        AssertRecording(wav, 3.5);
    }

    // A mono 16-bit 44.1 kHz file at least this long whose sound is not silence.
    private static void AssertRecording(string wav, double seconds)
    {
        // The offsets are those of a plain 44-byte WAV header: channels at 22, sample rate at 24,
        // bits per sample at 34, data size at 40.
        var bytes = File.ReadAllBytes(wav);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        // The data size must cover everything after the header, so a size left unfilled or an
        // extra chunk at the end fails.
        Assert.Equal(bytes.Length - 44, (int)data);
        // Two bytes make one sample, and one missing sample is tolerated: 5 seconds need at least
        // 220499.
        Assert.True(data / 2 >= seconds * 44100 - 1, $"only {data / 2} samples");
        int peak = 0;
        for (int i = 44; i + 1 < bytes.Length; i += 2)
        {
            // Widened to int first, because Math.Abs throws on the short value -32768.
            peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
        }

        Assert.True(peak > 1000, $"the recording is silent (peak {peak})");
    }
}
