/*
 * Carries a match's packets between host and clients over a relay connection, splitting each
 * packet into frames and joining them on arrival. StartServer or StartClient opens the connection
 * and hooks its callbacks, which only queue events; the caller receives them from Poll. Send hands
 * frames to the relay at once, while Poll drives the relay and advances the clock used for
 * closing. Shutdown only begins the close, so Poll has to keep running until IsShutDown turns
 * true.
 */
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A match through the relay of the hosted services: the host and each client hold one
/// <see cref="RelayConnection"/> bound by their allocation, and the relay forwards between the host and
/// its clients only. Packets travel on the relay's reliable ordered delivery; one larger than a relay frame
/// is cut into pieces and put together again on the other side.
/// </summary>
public sealed class RelayTransport : INetworkTransport
{
    // Each frame opens with one byte: the last piece of a packet (or a whole one), or a piece with more to come.
    const byte LastPiece = 0, MorePieces = 1;
    /// <summary>
    /// One byte of each frame is taken by the marker, so a piece holds one byte less than the
    /// relay's payload limit.
    /// </summary>
    const int PieceBytes = RelayConnection.MaxPayloadBytes - 1;
    const int MaxPacketBytes = 4 * 1024 * 1024;
    /// <summary>
    /// A client has a single peer, the host, so it reports that peer under this fixed id.
    /// </summary>
    const int ClientConnection = 1;

    readonly Func<RelayConnection> connect;
    readonly bool isHost;
    readonly Logger? log;
    readonly List<TransportEvent> pending = new();
    /// <summary>
    /// Keyed by relay id. An entry exists only between a packet's first piece and its last, so its
    /// presence means that sender is mid-packet.
    /// </summary>
    readonly Dictionary<uint, List<byte>> partial = new();
    readonly byte[] frame = new byte[RelayConnection.MaxPayloadBytes];
    RelayConnection? relay;
    bool closing;
    /// <summary>
    /// Sum of the deltas given to Poll, in seconds; it stands still when Poll isn't called.
    /// </summary>
    double clock;
    double closingSince;

    RelayTransport(Func<RelayConnection> connect, bool isHost, Logger? log)
    {
        this.connect = connect;
        this.isHost = isHost;
        this.log = log;
    }

    /// <summary>The host's side of <paramref name="allocation"/> (its "host relay data"); start it with StartHost.</summary>
    public static RelayTransport ForHost(Allocation allocation, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        // The connection isn't made here: the lambda runs when StartServer calls Open.
        return new RelayTransport(() => RelayConnection.ConnectAsHost(allocation, log), true, log);
    }

    /// <summary>A client's side of a joined allocation (its "client relay data"); start it with StartClient.</summary>
    public static RelayTransport ForClient(JoinAllocation allocation, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        return new RelayTransport(() => RelayConnection.ConnectAsClient(allocation, log), false, log);
    }

    /// <summary>Seconds a shutdown waits for the relay to acknowledge what was sent before closing anyway.</summary>
    public float ShutdownLingerSeconds { get; init; } = 1f;

    public bool IsShutDown { get; private set; }

    public bool StartServer() => isHost && Open();

    public bool StartClient() => !isHost && Open();

    bool Open()
    {
        // One instance opens at most once. A failed connect leaves relay null, so a later start
        // may try again.
        if (relay is not null || IsShutDown)
        {
            return false;
        }
        try
        {
            relay = connect();
        }
        catch (Exception ex) when (ex is ArgumentException or IOException)
        {
            log?.Write(LogLevel.Error, $"[Netcode] Can't reach the relay: {ex.Message}");
            return false;
        }
        // On the host this queues nothing, because its peers are announced one by one through
        // ClientConnected.
        relay.Connected += () =>
        {
            if (!isHost)
            {
                pending.Add(new TransportEvent(TransportEventType.Connected, ClientConnection));
            }
        };
        relay.ClientConnected += id => pending.Add(new TransportEvent(TransportEventType.Connected, ConnectionOf(id)));
        relay.ClientDisconnected += id =>
        {
            // Discards a half-gathered packet, so its bytes can't be joined to pieces that later
            // arrive under the same id.
            partial.Remove(id);
            pending.Add(new TransportEvent(TransportEventType.Disconnected, ConnectionOf(id), null, "The device left the relay."));
        };
        relay.Closed += OnClosed;
        relay.Received += OnReceived;
        return true;
    }

    // Relay ids start at 0 for a host's first client; the network manager's connection ids start at 1.
    static int ConnectionOf(uint relayId) => (int)(relayId + 1);

    /// <summary>
    /// Inverse of ConnectionOf: connection 1 is relay id 0.
    /// </summary>
    static uint RelayIdOf(int connectionId) => (uint)(connectionId - 1);

    void OnClosed(RelayCloseReason reason)
    {
        var text = reason switch
        {
            RelayCloseReason.HostLeft or RelayCloseReason.HostGone => "The host left the match.",
            RelayCloseReason.RemovedByHost => "The host removed this device.",
            RelayCloseReason.BadCredentials => "The relay refused this device's allocation.",
            RelayCloseReason.ConnectionFailed => "The relay does not answer.",
            _ => $"The relay connection closed ({reason}).",
        };
        if (isHost)
        {
            log?.Write(LogLevel.Error, $"[Netcode] The host's relay connection closed: {text}");
            // The host has a connection per client, so each one still listed gets its own
            // Disconnected event.
            foreach (var id in relay!.Clients.ToArray())
            {
                pending.Add(new TransportEvent(TransportEventType.Disconnected, ConnectionOf(id), null, text));
            }
            return;
        }
        pending.Add(new TransportEvent(TransportEventType.Disconnected, ClientConnection, null, text));
    }

    void OnReceived(uint connectionId, ReadOnlySpan<byte> payload, RelayDelivery delivery)
    {
        // The length test comes first because an empty payload has no marker byte to read.
        if (payload.Length < 1 || payload[0] > MorePieces || delivery != RelayDelivery.ReliableOrdered)
        {
            log?.Write(LogLevel.Warning, $"[Netcode] Dropped a relayed frame that isn't a packet piece.");
            return;
        }
        var from = isHost ? ConnectionOf(connectionId) : ClientConnection;
        var body = payload[1..];
        // A packet that fits in one frame skips the gathering buffer. A last piece whose sender
        // has an entry goes on below to complete it.
        if (payload[0] == LastPiece && !partial.ContainsKey(connectionId))
        {
            pending.Add(new TransportEvent(TransportEventType.Data, from, body.ToArray()));
            return;
        }
        if (!partial.TryGetValue(connectionId, out var gathered))
        {
            partial[connectionId] = gathered = new List<byte>();
        }
        // Checked before appending, so a gathered packet never exceeds the limit; one of exactly
        // MaxPacketBytes passes.
        if (gathered.Count + body.Length > MaxPacketBytes)
        {
            partial.Remove(connectionId);
            log?.Write(LogLevel.Warning, $"[Netcode] Dropped a relayed packet larger than {MaxPacketBytes} bytes.");
            return;
        }
        gathered.AddRange(body);
        if (payload[0] == LastPiece)
        {
            partial.Remove(connectionId);
            pending.Add(new TransportEvent(TransportEventType.Data, from, gathered.ToArray()));
        }
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet)
    {
        if (relay is null || closing || IsShutDown)
        {
            return;
        }
        var to = isHost ? RelayIdOf(connectionId) : RelayConnection.HostConnectionId;
        var offset = 0;
        // Runs at least once, so an empty packet still goes out as a lone LastPiece marker. A
        // packet of 2 * PieceBytes + 1 bytes goes as two full MorePieces frames and a LastPiece
        // frame with one byte; exactly PieceBytes goes as a single LastPiece.
        do
        {
            var length = Math.Min(PieceBytes, packet.Length - offset);
            var last = offset + length >= packet.Length;
            frame[0] = last ? LastPiece : MorePieces;
            packet.Slice(offset, length).CopyTo(frame.AsSpan(1));
            if (!relay.Send(to, frame.AsSpan(0, length + 1), RelayDelivery.ReliableOrdered))
            {
                return;
            }
            offset += length;
        }
        while (offset < packet.Length);
    }

    /// <summary>
    /// Nothing to do: Send keeps no pieces back.
    /// </summary>
    public void Flush()
    {
    }

    public void Disconnect(int connectionId, string reason)
    {
        if (relay is null || IsShutDown)
        {
            return;
        }
        if (isHost)
        {
            relay.DisconnectClient(RelayIdOf(connectionId));
            return;
        }
        // A client's only connection is the host, so dropping it closes the whole transport.
        Shutdown();
    }

    public void Shutdown()
    {
        if (IsShutDown || closing)
        {
            return;
        }
        if (relay is null)
        {
            IsShutDown = true;
            return;
        }
        // From here Send ignores new packets, while Poll keeps the relay running to deliver those
        // already sent.
        closing = true;
        closingSince = clock;
    }

    public void Poll(float deltaSeconds, List<TransportEvent> events)
    {
        // A negative delta counts as zero, so the clock can't run backwards.
        clock += Math.Max(0, deltaSeconds);
        if (relay is null || IsShutDown)
        {
            events.AddRange(pending);
            pending.Clear();
            return;
        }
        // Runs before the queue is handed over, so events queued during this call reach the caller
        // in the same Poll.
        relay.Poll();
        if (closing)
        {
            // Once closing, queued events are dropped and the caller gets no more of them.
            pending.Clear();
            // Ends on the first of three: nothing left unacknowledged, the relay closed, or the
            // linger exceeded. With a linger of 1 and closingSince at 10, a clock of 11 still
            // waits and 11.25 closes.
            if (relay.PendingReliableFrames == 0 || relay.State == RelayConnectionState.Closed || clock - closingSince > ShutdownLingerSeconds)
            {
                relay.Dispose();
                partial.Clear();
                IsShutDown = true;
            }
            return;
        }
        events.AddRange(pending);
        pending.Clear();
    }
}
