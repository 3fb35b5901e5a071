using System.Buffers.Binary;

namespace Timberhaul.Runtime.Audio;

/// <summary>
/// Writes mono 16-bit PCM as a WAV file while it is being made. The header's sizes are brought up to date
/// about once a second of sound and on <see cref="Dispose"/>, so a run that is killed still leaves a file
/// that plays up to its last second. Writes go through a buffer of about a second, so a call rarely
/// touches the disk. Stops at the format's 4 GiB limit (<see cref="Full"/>).
/// </summary>
public sealed class WavFileWriter : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = 2;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private readonly byte[] _pcm = new byte[8192];
    private readonly long _headerEvery;
    private long _sinceHeader;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file and writes its header.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public WavFileWriter(string path, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be between 8000 and 192000 Hz.");
        }

        SampleRate = sampleRate;
        _headerEvery = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 1 << 17);
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, 0);
        _file.Write(header);
    }

    public int SampleRate { get; }

    /// <summary>Samples written so far.</summary>
    public long SampleCount { get; private set; }

    public double Seconds => (double)SampleCount / SampleRate;

    /// <summary>Set when the format's size limit was reached; later samples are dropped.</summary>
    public bool Full { get; private set; }

    /// <summary>Appends samples in [-1, 1] (values outside are clipped).</summary>
    /// <exception cref="IOException">The disk refused the write.</exception>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        while (samples.Length > 0 && !Full)
        {
            long room = (MaxDataBytes - (SampleCount * BytesPerSample)) / BytesPerSample;
            int count = (int)Math.Min(Math.Min(samples.Length, _pcm.Length / BytesPerSample), room);
            if (count <= 0)
            {
                Full = true;
                break;
            }

            for (int i = 0; i < count; i++)
            {
                float s = samples[i];
                short value = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_pcm.AsSpan(i * BytesPerSample), value);
            }

            _file.Write(_pcm, 0, count * BytesPerSample);
            SampleCount += count;
            _sinceHeader += count;
            samples = samples[count..];
        }

        if (_sinceHeader >= _headerEvery)
        {
            _sinceHeader = 0;
            UpdateHeader();
        }
    }

    /// <summary>Brings the header up to date and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            UpdateHeader();
            _file.Flush();
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void UpdateHeader()
    {
        long end = _file.Position;
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, (uint)(SampleCount * BytesPerSample));
        _file.Position = 0;
        _file.Write(header);
        _file.Position = end;
    }

    private void FillHeader(Span<byte> header, uint dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], 1); // mono
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(SampleRate * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], dataBytes);
    }
}
