using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// A tiny SNTP server on 127.0.0.1 (port chosen by the system) for the client's tests. Each request
/// is handed to <see cref="Respond"/>, which sends whatever answers it likes through the
/// <see cref="Reply"/> helpers; by default it answers like a real server.
/// </summary>
internal sealed class SntpTestServer : IDisposable
{
    private readonly UdpClient _udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    public SntpTestServer(Action<SntpTestServer, byte[], IPEndPoint>? respond = null)
    {
        Respond = respond ?? ((server, request, client) => server.Reply(client, Answer(request, DateTime.UtcNow)));
        _loop = Task.Run(LoopAsync);
    }

    public int Port => ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;

    public int Requests => Volatile.Read(ref _requests);

    public Action<SntpTestServer, byte[], IPEndPoint> Respond { get; set; }

    /// <summary>A correct answer to <paramref name="request"/> carrying <paramref name="serverTime"/> as its transmit time.</summary>
    public static byte[] Answer(byte[] request, DateTime serverTime)
    {
        var ticks = (serverTime - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Ticks;
        uint seconds = (uint)(ticks / TimeSpan.TicksPerSecond);
        uint fraction = (uint)((ulong)(ticks % TimeSpan.TicksPerSecond) * (1UL << 32) / TimeSpan.TicksPerSecond);
        return Answer(request, seconds, fraction);
    }

    /// <summary>A correct answer with the given raw transmit fields: mode 4, stratum 2, our request's transmit time echoed as originate.</summary>
    public static byte[] Answer(byte[] request, uint seconds, uint fraction)
    {
        var answer = new byte[48];
        answer[0] = 0x1C; // leap 0, version 3, mode 4
        answer[1] = 2;
        Array.Copy(request, 40, answer, 24, 8);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(answer.AsSpan(44), fraction);
        return answer;
    }

    public void Reply(IPEndPoint client, byte[] datagram) => _udp.Send(datagram, datagram.Length, client);

    public void Dispose()
    {
        _stop.Cancel();
        _udp.Dispose();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private async Task LoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult got;
            try
            {
                got = await _udp.ReceiveAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }

            Interlocked.Increment(ref _requests);
            Respond(this, got.Buffer, got.RemoteEndPoint);
        }
    }
}
