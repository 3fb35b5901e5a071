/*
 * Checks the WAV output at two levels: the file writer alone, and the recorder that feeds it from
 * the mixer as the engine ticks. The tests read the bytes back, comparing header fields with the
 * number of samples written and looking at the samples themselves. Files go to a temporary folder
 * that is removed with the test instance.
 */
using System.Buffers.Binary;
using Timberhaul.Runtime.Audio;
using Timberhaul.Runtime.Tests.Storage;

namespace Timberhaul.Runtime.Tests.Audio;

[Collection("Engine")]
public sealed class WavRecordingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static (int Rate, int Channels, int Bits, uint DataBytes, uint RiffBytes) Header(string path)
    {
        // The writer may still hold the file open, so this reader must share write access or the
        // two would conflict.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[44];
        file.ReadExactly(bytes);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        return (
            (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)),
            BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)),
            BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
    }

    [Fact]
    public void The_file_is_mono_16_bit_pcm_its_header_keeps_up_while_writing_and_samples_are_clipped()
    {
        string path = _folder.File("out.wav");
        var writer = new WavFileWriter(path, 44100);
        // The values cover silence, both half levels, both sides beyond full scale, and NaN.
        writer.Write(new float[] { 0f, 0.5f, -0.5f, 2f, -2f, float.NaN });
        // Six samples plus these 44,100 make the 44,106 expected below, two bytes each, before the
        // writer is disposed.
        writer.Write(new float[44100]);

        // A run killed now still leaves a file that says how much sound it holds.
        Assert.Equal(44106u * 2, Header(path).DataBytes);
        writer.Write(new float[10]);
        writer.Dispose();

        var (rate, channels, bits, data, riff) = Header(path);
        Assert.Equal((44100, 1, 16), (rate, channels, bits));
        Assert.Equal(44116u * 2, data);
        // The RIFF size leaves out its own tag and size field: 44 header bytes − 8 = 36, plus the
        // data.
        Assert.Equal(36 + data, riff);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(44 + data, (uint)bytes.Length);
        var first = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))).ToArray();
        // Half scale is 0.5 × 32767 = 16383.5, rounded to 16384. Clipping is symmetric, so −2
        // becomes −32767, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 0 }, first);
    }

    [Fact]
    public void The_recorder_writes_as_many_samples_as_the_frames_took_and_the_sounds_where_they_were_played()
    {
        string path = _folder.File("run.wav");
        var engine = new Engine();
        var mixer = new SoftwareMixer();
        var recorder = new AudioRecorder(mixer, new WavFileWriter(path, mixer.SampleRate));
        engine.AddSystem(recorder);

        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 60)
            {
                // The sound is started before tick 60 runs, so it belongs at the start of that
                // frame's samples.
                mixer.PlayOneShot(new AudioClip("tick", 22050, Enumerable.Repeat(0.5f, 100).ToArray()));
            }

            engine.Tick(1f / 60f);
        }

        // The recorder is closed before the file is read, so the whole recording is on disk.
        recorder.Dispose();
        var bytes = File.ReadAllBytes(path);
        int samples = (bytes.Length - 44) / 2;
        // 120 frames of 1/60 second are two seconds, 88,200 samples. One fewer is accepted because
        // 1/60 is not exact as a float.
        Assert.InRange(samples, (2 * 44100) - 1, 2 * 44100);
        Assert.Equal(samples * 2, (int)Header(path).DataBytes);
        int firstSound = Enumerable.Range(0, samples).First(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i))) != 0);
        // A frame takes 44100 / 60 = 735 samples, so sixty frames of silence put the sound at
        // sample 44,100, give or take one.
        Assert.InRange(firstSound, (60 * 735) - 1, (60 * 735) + 1);
    }
}
