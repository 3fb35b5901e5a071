using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// One-shot SNTP queries over UDP (RFC 4330, client mode). Each query resolves the server's name
/// (first IPv4 address), sends one 48-byte request from a fresh socket and waits up to
/// <see cref="ReceiveTimeout"/> for the answer. Only a datagram from the server's address and port that
/// echoes our request's nonce counts; others are read into the same fixed buffer and dropped, so a
/// flood costs time until the deadline but no memory. Blocking: run it off the frame loop.
/// </summary>
public sealed class SntpClient
{
    // Room for answers with extension fields; longer datagrams are cut to this and still judged.
    private const int BufferSize = 512;

    // The wait is sliced so that a stop request ends it quickly.
    private static readonly TimeSpan PollSlice = TimeSpan.FromMilliseconds(50);

    public SntpClient(string host, int port = NetworkTimeSettings.DefaultServerPort, TimeSpan? receiveTimeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        Host = host;
        Port = port;
        ReceiveTimeout = receiveTimeout ?? NetworkTimeSettings.ReceiveTimeout;
        if (ReceiveTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(receiveTimeout), "The receive timeout must be positive.");
        }
    }

    /// <summary>A client for the configured server (<see cref="NetworkTimeSettings"/>).</summary>
    public static SntpClient FromSettings() =>
        new(NetworkTimeSettings.ServerHost, NetworkTimeSettings.ServerPort, NetworkTimeSettings.ReceiveTimeout);

    public string Host { get; }

    public int Port { get; }

    public TimeSpan ReceiveTimeout { get; }

    /// <summary>Runs one query. Never throws for network trouble or bad answers: the result says what happened.</summary>
    public SntpResult Query(CancellationToken cancellation = default)
    {
        try
        {
            var address = Resolve(cancellation);
            if (address == null)
            {
                return SntpResult.SocketFailed((int)SocketError.HostNotFound, "No IPv4 address for " + Host);
            }

            return Exchange(new IPEndPoint(address, Port), cancellation);
        }
        catch (OperationCanceledException)
        {
            return SntpResult.Cancelled();
        }
        catch (SocketException ex)
        {
            return SntpResult.SocketFailed(ex.ErrorCode, ex.Message);
        }
        catch (ObjectDisposedException)
        {
            return SntpResult.Cancelled();
        }
    }

    private static bool SameEndpoint(SocketAddress a, SocketAddress b) => a.Equals(b);

    private static ulong NewNonce()
    {
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        ulong nonce = BitConverter.ToUInt64(bytes);
        return nonce == 0 ? 1 : nonce;
    }

    private IPAddress? Resolve(CancellationToken cancellation)
    {
        if (IPAddress.TryParse(Host, out var literal))
        {
            return literal.AddressFamily == AddressFamily.InterNetwork ? literal : null;
        }

        var addresses = Dns.GetHostAddressesAsync(Host, AddressFamily.InterNetwork, cancellation).GetAwaiter().GetResult();
        return addresses.Length > 0 ? addresses[0] : null;
    }

    private SntpResult Exchange(IPEndPoint server, CancellationToken cancellation)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        int timeoutMs = (int)Math.Clamp(ReceiveTimeout.TotalMilliseconds, 1, int.MaxValue);
        socket.ReceiveTimeout = timeoutMs;
        socket.SendTimeout = timeoutMs;

        var buffer = new byte[BufferSize];
        ulong nonce = NewNonce();
        SntpPacket.WriteRequest(buffer, nonce);
        socket.SendTo(buffer.AsSpan(0, SntpPacket.Length), SocketFlags.None, server);

        var serverAddress = server.Serialize();
        var from = new SocketAddress(AddressFamily.InterNetwork);
        long deadline = Stopwatch.GetTimestamp() + (long)(ReceiveTimeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            long left = deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return SntpResult.SocketFailed((int)SocketError.TimedOut, "No answer within " + timeoutMs.ToString(CultureInfo.InvariantCulture) + " ms");
            }

            long sliceTicks = Math.Min(left, (long)(PollSlice.TotalSeconds * Stopwatch.Frequency));
            int sliceMicroseconds = (int)Math.Max(1, sliceTicks * 1_000_000 / Stopwatch.Frequency);
            if (!socket.Poll(sliceMicroseconds, SelectMode.SelectRead))
            {
                continue;
            }

            int received;
            try
            {
                received = socket.ReceiveFrom(buffer, SocketFlags.None, from);
            }
            catch (SocketException ex) when (ex.SocketErrorCode is SocketError.MessageSize or SocketError.ConnectionReset)
            {
                // An oversized datagram, or an ICMP error for an earlier send: drop it and keep waiting.
                continue;
            }

            if (!SameEndpoint(from, serverAddress))
            {
                continue;
            }

            string? problem = SntpPacket.Check(buffer.AsSpan(0, received), nonce, out var serverTime, out bool isForeign);
            if (problem == null)
            {
                return SntpResult.Ok(serverTime);
            }

            if (!isForeign)
            {
                return SntpResult.Bad(problem);
            }
        }
    }
}
