/*
 * Sends forged, malformed and random packets between a connected host and client, and checks that
 * they cause no exception, disconnection or change to the board's score. Joined sets up the pair
 * and hands over the client's transport, so a test can put raw bytes on the wire. Framed gives a
 * body a valid length and a kind, which carries it past the framing to the message readers. Both
 * random tests end with a real host write, to show that values still replicate.
 */
using Palmgrove.Platform.Networking;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class BadInputTests
{
    // A frame as the wire carries it: [length in 3 bytes][kind][body].
    static byte[] Framed(byte kind, params byte[] body)
    {
        // The length counts the kind byte and goes out low 7 bits first, with the high bit set on
        // the first two bytes even when the value is small. A 7-byte body gives 8, sent as 0x88
        // 0x80 0x00. Lengths of 2^21 and up would not fit this form.
        var length = body.Length + 1;
        return [(byte)(length | 0x80), (byte)((length >> 7) | 0x80), (byte)(length >> 14), kind, .. body];
    }

    /// <summary>
    /// The caller must dispose the session, hence the using alias in each test. The wire is the
    /// client's end, so what it sends goes to the host.
    /// </summary>
    static (NetSession Session, TestWorld Host, TestWorld Client, InMemoryTransport Wire) Joined()
    {
        var s = new NetSession();
        var host = s.AddHost();
        var client = s.AddClient("a");
        s.Settle(host, client);
        return (s, host, client, (InMemoryTransport)Net(client).NetworkTransport!);
    }

    [Fact]
    public void TheHostIgnoresAForgedWriteToAHostValue()
    {
        var (s, host, _, wire) = Joined();
        using var _s = s;
        var board = Board(host);
        // Delta for the board's "score" (behaviour 0, value 0) = 99.
        var id = (byte)board.NetworkObjectId;
        // The 99 is written as a little-endian int of four bytes. The id was cut to one byte, so
        // this relies on the board's id being small.
        wire.Send(1, Framed(7, id, 0, 0, 99, 0, 0, 0));
        s.Step(5);
        Assert.Equal(0, board.score.Value);
        // A packet that merely failed to parse would also leave the score at 0, so the warning
        // must name the value and the refusal.
        Assert.Contains(host.Logs.Warnings, e => e.Message.Contains("'score'", StringComparison.Ordinal) && e.Message.Contains("may not make", StringComparison.Ordinal));
    }

    /// <summary>
    /// These packets bypass Framed because the framing itself may be what is broken. 0x85 promises
    /// further length bytes that never come, while 0x86 0x80 0x00 is a valid length of 6: the kind
    /// and five body bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x85 })]                                 // framing cut short
    [InlineData(new byte[] { 0x81, 0x80, 0x00, 0xEE })]               // unknown kind
    [InlineData(new byte[] { 0x82, 0x80, 0x00, 7, 0x7F })]            // change for an unknown object
    [InlineData(new byte[] { 0x83, 0x80, 0x00, 8, 1, 0 })]            // call cut short
    [InlineData(new byte[] { 0x86, 0x80, 0x00, 8, 1, 0, 9, 0, 0 })]   // call to an unknown method
    [InlineData(new byte[] { 0x81, 0x80, 0x00, 2 })]                  // acceptance sent to the host
    public void AMalformedMessageIsDroppedWithOneLogLine(byte[] packet)
    {
        var (s, host, _, wire) = Joined();
        using var _s = s;
        // Joining may already have logged warnings, so only the increase is checked.
        var before = host.Logs.Warnings.Count();
        wire.Send(1, packet);
        s.Step(3);
        Assert.Equal(before + 1, host.Logs.Warnings.Count());
        Assert.Contains("Dropped", host.Logs.Warnings.Last().Message, StringComparison.Ordinal);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == Palmgrove.Platform.Diagnostics.LogLevel.Exception);
        // The host counts itself, so 2 means that the sender is still connected.
        Assert.Equal(2, Net(host).ConnectedClientsCount);
    }

    [Fact]
    public void RandomBytesChangeNothingOnHostOrClient()
    {
        var (s, host, client, wire) = Joined();
        using var _s = s;
        var hostWire = (InMemoryTransport)Net(host).NetworkTransport!;
        // The fixed seed repeats the same packets on each run, so a failure can be reproduced.
        var random = new System.Random(7);
        for (var round = 0; round < 200; round++)
        {
            for (var i = 0; i < 50; i++)
            {
                var packet = new byte[random.Next(0, 64)];
                random.NextBytes(packet);
                // Half of them well framed, so the message readers see random bodies of every kind.
                if (packet.Length > 4 && i % 2 == 0)
                {
                    // Discards four random bytes and frames the rest under a kind from 1 to 10, as
                    // Next excludes its upper bound. Packets of four bytes or fewer go out raw,
                    // including empty ones.
                    packet = Framed((byte)random.Next(1, 11), packet[4..]);
                }
                wire.Send(1, packet);
                hostWire.Send(1, packet);
            }
            s.Step();
        }
        s.Step(5);
        Assert.True(Net(client).IsConnectedClient);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
        Assert.Equal(0, Board(host).score.Value);
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == Palmgrove.Platform.Diagnostics.LogLevel.Exception);
        Assert.DoesNotContain(client.Logs.Entries, e => e.Level == Palmgrove.Platform.Diagnostics.LogLevel.Exception);
        // Still working afterwards.
        As(host, () => Board(host).score.Value = 3);
        s.Step(5);
        Assert.Equal(3, Board(client).score.Value);
    }

    /// <summary>Counts dropped-message lines instead of keeping them, so a flood stays cheap to log.</summary>
    sealed class DropCounter : Palmgrove.Platform.Diagnostics.ILogSink
    {
        public int Drops;
        public int Exceptions;

        public void Write(string worldName, Palmgrove.Platform.Diagnostics.LogEntry entry)
        {
            // Depends on the exact log prefix: rewording that line would leave Drops at 0 and fail
            // the test below.
            Drops += entry.Message.StartsWith("[Netcode] Dropped", StringComparison.Ordinal) ? 1 : 0;
            Exceptions += entry.Level == Palmgrove.Platform.Diagnostics.LogLevel.Exception ? 1 : 0;
        }
    }

    [Fact]
    public void AMillionRandomMessagesToHostAndClientChangeNothing()
    {
        var (s, host, client, wire) = Joined();
        using var _s = s;
        var hostWire = (InMemoryTransport)Net(host).NetworkTransport!;
        var counters = new[] { new DropCounter(), new DropCounter() };
        var devices = new[] { host, client };
        for (var d = 0; d < 2; d++)
        {
            // From here on Logs receives nothing, so the final checks read the counters: index 0
            // for the host, 1 for the client.
            devices[d].World.Log.RemoveSink(devices[d].Logs);
            devices[d].World.Log.AddSink(counters[d]);
        }
        var random = new System.Random(11);
        var body = new byte[24];
        var messages = 0;
        // 500 frames of 1,000 framed messages of random kind and body to each side.
        for (var frame = 0; frame < 500; frame++)
        {
            foreach (var (sender, to) in new[] { (wire, 1), (hostWire, 1) })
            {
                // Enough for 1,000 messages of at most 27 bytes: 3 of length, 1 of kind and up to
                // 23 of body.
                var packet = new List<byte>(1000 * 28);
                for (var i = 0; i < 1000; i++)
                {
                    var length = random.Next(0, body.Length);
                    random.NextBytes(body);
                    // Slicing an array copies it, so refilling body on the next pass leaves the
                    // messages already packed unchanged.
                    packet.AddRange(Framed((byte)random.Next(0, 16), body[..length]));
                    messages++;
                }
                // The messages travel as one packet, so the receiver has to find each by its
                // length, even after dropping the one before.
                sender.Send(to, packet.ToArray());
            }
            s.Step();
        }
        s.Step(5);
        Assert.Equal(1_000_000, messages);
        Assert.True(Net(client).IsConnectedClient);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
        Assert.Equal(0, Board(host).score.Value);
        Assert.Equal(0, Board(client).score.Value);
        Assert.All(counters, c => Assert.Equal(0, c.Exceptions));
        // Shows that the flood reached both message readers; packets lost on the way would satisfy
        // the checks above.
        Assert.All(counters, c => Assert.True(c.Drops > 0));
        As(host, () => Board(host).score.Value = 3);
        s.Step(5);
        Assert.Equal(3, Board(client).score.Value);
    }
}
