/*
 * Tests the SNTP client at two levels: SntpClient.Query over real UDP against SntpTestServer on
 * the loopback address, and SntpPacket directly on byte arrays. The client puts a nonce into the
 * transmit field of its request, and an answer counts only if it echoes it. An answer that comes
 * from the server but is malformed ends the query as BadAnswer, while strangers' datagrams are
 * skipped until the timeout. The server runs each test's callback on its own task, so callbacks
 * shape the answers while Query blocks the test.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.Tests.Persistence;

public sealed class SntpClientTests
{
    /// <summary>
    /// Used where the query is expected to fail, so that waiting it out costs little.
    /// </summary>
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(400);

    [Fact]
    public void A_good_answer_gives_the_servers_transmit_time_to_the_millisecond()
    {
        byte[]? seenRequest = null;
        using var server = new SntpTestServer((s, request, client) =>
        {
            seenRequest = request;
            // The fraction counts in units of 1/2^32 second, so 1u << 31 is half a second, the 500
            // ms added to the expected time.
            s.Reply(client, SntpTestServer.Answer(request, 3919754180u, 1u << 31));
        });

        var result = new SntpClient("127.0.0.1", server.Port, TimeSpan.FromSeconds(2)).Query();

        Assert.True(result.IsSuccess, result.Message);
        var expected = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(3919754180).AddMilliseconds(500);
        Assert.Equal(expected, result.ServerTimeUtc);
        Assert.NotNull(seenRequest);
        Assert.Equal(48, seenRequest!.Length);
        // 0x1B is 00 011 011 in bits: leap 0, version 3, mode 3 (client).
        Assert.Equal(0x1B, seenRequest[0]);
        // Bytes 1 to 39 stay zero; the transmit field in bytes 40 to 47 is left out because it
        // carries the nonce.
        Assert.All(seenRequest.AsSpan(1, 39).ToArray(), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("zero transmit")]
    [InlineData("client mode")]
    [InlineData("broadcast mode")]
    [InlineData("kiss of death")]
    public void A_malformed_answer_from_the_server_fails_the_query(string fault)
    {
        using var server = new SntpTestServer((s, request, client) =>
        {
            // The answer starts out correct, nonce included, so each case fails for its one fault
            // and is not skipped as foreign.
            var answer = SntpTestServer.Answer(request, DateTime.UtcNow);
            switch (fault)
            {
                case "short":
                    // One byte less than the 48 of a full packet.
                    answer = answer[..47];
                    break;
                case "zero transmit":
                    // The transmit time, seconds and fraction, fills bytes 40 to 47.
                    Array.Clear(answer, 40, 8);
                    break;
                case "client mode":
                    answer[0] = 0x1B;
                    break;
                case "broadcast mode":
                    // 0x1D differs from a proper answer only in its mode, 5 instead of 4.
                    answer[0] = 0x1D;
                    break;
                case "kiss of death":
                    // Stratum 0 marks a kiss-o'-death, with which a server refuses service and
                    // gives no time.
                    answer[1] = 0;
                    break;
            }

            s.Reply(client, answer);
        });

        var result = new SntpClient("127.0.0.1", server.Port, TimeSpan.FromSeconds(2)).Query();

        // BadAnswer, not SocketFailure, shows that the query ended on the answer itself and did
        // not wait for its timeout.
        Assert.Equal(SntpOutcome.BadAnswer, result.Outcome);
        Assert.Equal(default, result.ServerTimeUtc);
    }

    [Fact]
    public void Answers_from_another_sender_or_to_another_request_are_ignored()
    {
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var server = new SntpTestServer((s, request, client) =>
        {
            // A correct-looking answer from the wrong port, and one from the server that does not echo our nonce.
            var forged = SntpTestServer.Answer(request, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            stranger.Send(forged, forged.Length, client);
            var stale = SntpTestServer.Answer(new byte[48], new DateTime(2002, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            s.Reply(client, stale);
        });

        var result = new SntpClient("127.0.0.1", server.Port, ShortTimeout).Query();

        // Both datagrams are skipped without ending the query, so it runs into its timeout, which
        // is reported as a socket error.
        Assert.Equal(SntpOutcome.SocketFailure, result.Outcome);
        Assert.Equal((int)SocketError.TimedOut, result.SocketErrorCode);
    }

    [Fact]
    public void A_flood_of_stray_datagrams_is_drained_and_the_real_answer_still_counts()
    {
        var serverTime = new DateTime(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var server = new SntpTestServer((s, request, client) =>
        {
            // The flood comes to about 4 MB, and the query has to read and discard what arrives of
            // it without failing.
            var junk = new byte[1400];
            for (int i = 0; i < 3000; i++)
            {
                BinaryPrimitives.WriteInt32BigEndian(junk, i);
                stranger.Send(junk, junk.Length, client);
            }

            // The kernel may drop datagrams while its queue is full, so the real answer comes a few times.
            var answer = SntpTestServer.Answer(request, serverTime);
            // Ten replies 30 ms apart spread over about 300 ms, well inside the three-second
            // timeout.
            for (int i = 0; i < 10; i++)
            {
                s.Reply(client, answer);
                Thread.Sleep(30);
            }
        });

        var result = new SntpClient("127.0.0.1", server.Port, TimeSpan.FromSeconds(3)).Query();

        Assert.True(result.IsSuccess, result.Message);
        Assert.Equal(serverTime, result.ServerTimeUtc);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_and_nothing_listening_fails_as_a_socket_error()
    {
        using var silent = new SntpTestServer((_, _, _) => { });
        var timedOut = new SntpClient("127.0.0.1", silent.Port, ShortTimeout).Query();
        Assert.Equal(SntpOutcome.SocketFailure, timedOut.Outcome);
        // One query sends one request; repeating it is left to the caller.
        Assert.Equal(1, silent.Requests);

        // The .invalid domain is reserved and never resolves, so this covers a failed name lookup,
        // which must come back as a result and not as an exception.
        var unresolvable = new SntpClient("no-such-host.invalid", 123, ShortTimeout).Query();
        Assert.Equal(SntpOutcome.SocketFailure, unresolvable.Outcome);
    }

    [Fact]
    public void A_cancelled_query_ends_quickly_even_with_a_long_timeout()
    {
        using var silent = new SntpTestServer((_, _, _) => { });
        // The token fires after 100 ms, far ahead of the 30-second timeout, so an early end can
        // only come from the cancellation.
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(100));
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var result = new SntpClient("127.0.0.1", silent.Port, TimeSpan.FromSeconds(30)).Query(cancel.Token);

        Assert.Equal(SntpOutcome.Cancelled, result.Outcome);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"took {watch.Elapsed}");
    }

    // First byte: leap indicator (2 bits), version (3 bits), mode (3 bits); second byte: stratum.
    [Theory]
    [InlineData(0x1C, 2, null)] // leap 0, version 3, server
    [InlineData(0x24, 2, null)] // version 4
    [InlineData(0x5C, 1, null)] // leap 1 (a leap second is due), stratum 1
    [InlineData(0x9C, 15, null)] // leap 2, stratum 15
    [InlineData(0xDC, 2, "not synchronised")] // leap 3
    [InlineData(0x14, 2, "version 2")]
    [InlineData(0x2C, 2, "version 5")]
    [InlineData(0x04, 2, "version 0")]
    [InlineData(0x1C, 0, "kiss-o'-death RATE")]
    [InlineData(0x1C, 16, "stratum 16")]
    [InlineData(0x1C, 255, "stratum 255")]
    [InlineData(0x1B, 2, "mode 3")]
    public void An_answer_is_dropped_as_the_protocol_says_and_otherwise_read(int header, int stratum, string? problem)
    {
        // WriteRequest puts the nonce into the request, Answer echoes it, and Check compares the
        // echo, so foreign must be false in every row.
        const ulong nonce = 0x0123456789ABCDEF;
        var request = new byte[48];
        SntpPacket.WriteRequest(request, nonce);
        var answer = SntpTestServer.Answer(request, new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        // Only the first two bytes vary from a valid answer. 0x5C, for example, is 01 011 100:
        // leap 1, version 3, mode 4.
        answer[0] = (byte)header;
        answer[1] = (byte)stratum;
        "RATE"u8.CopyTo(answer.AsSpan(12));

        // Check returns null for a usable answer and otherwise a text naming the problem. The code
        // RATE in bytes 12 to 15 is expected in that text when the stratum is 0.
        string? found = SntpPacket.Check(answer, nonce, out var time, out bool foreign);

        Assert.False(foreign);
        if (problem == null)
        {
            Assert.Null(found);
            Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc), time);
        }
        else
        {
            Assert.NotNull(found);
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// With the top bit set, seconds count from 1900; with it clear, they count from 2036-02-07
    /// 06:28:16, which is 2^32 seconds later. The last row shows the fraction cut to whole
    /// milliseconds: almost a full second gives .999 and does not round up.
    /// </summary>
    [Theory]
    [InlineData(3919754180u, 1u << 31, "2024-03-18T12:36:20.5000000Z")]
    [InlineData(0x80000000u, 0u, "1968-01-20T03:14:08.0000000Z")]
    [InlineData(0u, 0u, "2036-02-07T06:28:16.0000000Z")]
    [InlineData(100u, 0xFFFFFFFFu, "2036-02-07T06:29:56.9990000Z")]
    public void Time_stamps_convert_with_the_era_of_their_top_bit(uint seconds, uint fraction, string expected)
    {
        Assert.Equal(expected, SntpPacket.ToDateTime(seconds, fraction).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }
}
