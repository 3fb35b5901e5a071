using System.Buffers.Binary;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The 48-byte SNTP message (RFC 4330): building a client request and reading a server answer.
/// Time stamps are 64-bit NTP values, whole seconds since 1900-01-01 UTC in the high 32 bits and the
/// fraction of a second in the low 32 bits, big-endian.
/// </summary>
public static class SntpPacket
{
    public const int Length = 48;

    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte ClientHeader = 0x1B;

    public const int ServerMode = 4;

    private const int UnsynchronisedLeap = 3;
    private const int MaxStratum = 15;
    private const int ReferenceIdOffset = 12;
    private const int OriginateOffset = 24;
    private const int TransmitOffset = 40;

    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Era 1 starts when the 32-bit seconds wrap: 1900 + 2^32 s.
    private static readonly DateTime Era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    /// <summary>
    /// Writes a request into the first 48 bytes of <paramref name="buffer"/>: the client header, zeros,
    /// and <paramref name="nonce"/> as the transmit time stamp. The server copies that value into its
    /// answer's originate field, which tells our answer apart from stray or forged datagrams.
    /// </summary>
    public static void WriteRequest(Span<byte> buffer, ulong nonce)
    {
        var packet = buffer[..Length];
        packet.Clear();
        packet[0] = ClientHeader;
        BinaryPrimitives.WriteUInt64BigEndian(packet[TransmitOffset..], nonce);
    }

    /// <summary>
    /// Checks an answer to a request carrying <paramref name="nonce"/>. Null when it is usable (then
    /// <paramref name="serverTimeUtc"/> is its transmit time), otherwise the reason it is not.
    /// <paramref name="isForeign"/> is set for an answer to some other request (originate mismatch),
    /// which a client ignores rather than failing on.
    /// </summary>
    public static string? Check(ReadOnlySpan<byte> answer, ulong nonce, out DateTime serverTimeUtc, out bool isForeign)
    {
        serverTimeUtc = default;
        isForeign = false;
        if (answer.Length < Length)
        {
            return "answer of " + answer.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";
        }

        int mode = answer[0] & 0x7;
        if (mode != ServerMode)
        {
            return "mode " + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (BinaryPrimitives.ReadUInt64BigEndian(answer[OriginateOffset..]) != nonce)
        {
            isForeign = true;
            return "answer to another request";
        }

        // What RFC 4330 tells a client to drop: a server that is not synchronised (leap indicator 3), a
        // kiss-o'-death (stratum 0; its code stands where the reference id would), a stratum beyond 15,
        // and versions this client does not speak.
        int leap = answer[0] >> 6;
        if (leap == UnsynchronisedLeap)
        {
            return "server not synchronised (leap indicator 3)";
        }

        int version = (answer[0] >> 3) & 0x7;
        if (version is not (3 or 4))
        {
            return "version " + version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        int stratum = answer[1];
        if (stratum == 0)
        {
            return "kiss-o'-death " + KissCode(answer[ReferenceIdOffset..(ReferenceIdOffset + 4)]);
        }

        if (stratum > MaxStratum)
        {
            return "stratum " + stratum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        uint seconds = BinaryPrimitives.ReadUInt32BigEndian(answer[TransmitOffset..]);
        uint fraction = BinaryPrimitives.ReadUInt32BigEndian(answer[(TransmitOffset + 4)..]);
        if (seconds == 0 && fraction == 0)
        {
            return "zero transmit time";
        }

        serverTimeUtc = ToDateTime(seconds, fraction);
        return null;
    }

    // The four ASCII letters of a kiss code ("RATE", "DENY"); anything unprintable shows as '?'.
    private static string KissCode(ReadOnlySpan<byte> code)
    {
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            text[i] = code[i] is >= (byte)' ' and <= (byte)'~' ? (char)code[i] : '?';
        }

        return new string(text);
    }

    /// <summary>
    /// The moment of an NTP time stamp: the era base + seconds × 1000 + fraction × 1000 / 2^32
    /// milliseconds. Seconds with the top bit set lie in 1968–2036 (base 1900), the others in
    /// 2036–2104 (base 2036-02-07 06:28:16 UTC), as RFC 4330 reads them.
    /// </summary>
    public static DateTime ToDateTime(uint seconds, uint fraction)
    {
        var baseTime = (seconds & 0x80000000u) != 0 ? Era0 : Era1;
        long milliseconds = ((long)seconds * 1000L) + (long)(((ulong)fraction * 1000UL) >> 32);
        return baseTime.AddTicks(milliseconds * TimeSpan.TicksPerMillisecond);
    }
}
