/*
 * Connects to the relay as a host or a client over LiteNetLib and records what comes back. Connect
 * or ConnectRaw starts the attempt and returns at once; the outcome becomes visible only as
 * PumpUntil or Settle polls the peer. Polling runs the listener callbacks, which fill Received,
 * IsConnected, Closed and CloseReason, and test conditions read those. A test must therefore pass
 * in every peer whose events it waits for. Send builds a well-formed frame, while SendRaw passes
 * bytes on as they are for malformed ones.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Palmgrove.Cloud.Tests.Relay;

/// <summary>A frame as a peer of the relay received it.</summary>
internal sealed record RelayFrame(byte Type, uint ConnectionId, string Payload);

/// <summary>
/// A bare LiteNetLib peer speaking the relay's documented wire format byte by byte, so these tests check the
/// protocol itself rather than the game's client of it. Pumped by <see cref="PumpUntil"/>.
/// </summary>
internal sealed class RelayPeer : ILiteNetEventListener, IDisposable
{
    /// <summary>
    /// Data travels both ways. The two notices come from the relay to the host, and
    /// DisconnectClient goes from the host to the relay.
    /// </summary>
    public const byte Data = 1, ClientConnected = 2, ClientDisconnected = 3, DisconnectClient = 4;
    private readonly LiteNetManager manager;
    /// <summary>
    /// Null until ConnectRaw has started the connection; both ways of making a peer go through it.
    /// </summary>
    private LiteNetPeer? server;

    private RelayPeer()
    {
        // With AutoRecycle the reader goes back to the library after the callback, so a frame's
        // bytes must be copied out there. The 3000 ms timeout is shorter than PumpUntil's wait, so
        // a silent relay shows up as a close.
        manager = new LiteNetManager(this) { IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 3000 };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
    }

    /// <summary>
    /// In order of arrival; tests rely on this when they read a connection's id by index.
    /// </summary>
    public List<RelayFrame> Received { get; } = [];
    public bool IsConnected { get; private set; }
    public DisconnectReason? Closed { get; private set; }

    /// <summary>The relay's reason byte sent with a refusal or a close, or 0.</summary>
    public byte CloseReason { get; private set; }

    /// <summary>
    /// The request is 50 bytes: version 1, the role (1 host, 2 client), the id at 2 to 17 and the
    /// key at 18 to 49. An id or key longer than its place throws or overwrites, so pass 16 and 32
    /// bytes.
    /// </summary>
    public static RelayPeer Connect(int port, byte[] allocationId, byte[] key, bool host)
    {
        var request = new byte[2 + 16 + 32];
        request[0] = 1;
        request[1] = host ? (byte)1 : (byte)2;
        allocationId.CopyTo(request, 2);
        key.CopyTo(request, 18);
        return ConnectRaw(port, request);
    }

    public static RelayPeer ConnectRaw(int port, byte[] request)
    {
        var peer = new RelayPeer();
        peer.server = peer.manager.Connect(new IPEndPoint(IPAddress.Loopback, port), request);
        return peer;
    }

    public void Send(byte type, uint connectionId, string payload, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(payload);
        // One type byte, four bytes of connection id with the lowest first, then the UTF-8
        // payload. Data to 0 with "fine" gives 9 bytes: 1, 0, 0, 0, 0 and the four letters.
        var frame = new byte[5 + bytes.Length];
        frame[0] = type;
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(1), connectionId);
        bytes.CopyTo(frame, 5);
        SendRaw(frame, delivery);
    }

    public void SendRaw(byte[] frame, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) => server!.Send(frame, delivery);

    public void Close() => manager.DisconnectAll();

    /// <summary>
    /// On the host the id names the client a frame came from; on a client, frames from the host
    /// carry 0.
    /// </summary>
    public IEnumerable<string> DataFrom(uint connectionId) => Received.Where(f => f.Type == Data && f.ConnectionId == connectionId).Select(f => f.Payload);

    /// <summary>Pumps every peer until <paramref name="condition"/> holds; fails after a few seconds of real time.</summary>
    public static async Task PumpUntil(Func<bool> condition, string what, params RelayPeer[] peers)
    {
        // Real time, since the network does not follow the cloud's manual clock.
        var clock = Stopwatch.StartNew();
        while (true)
        {
            // Polls before testing the condition, so the condition sees what has just arrived.
            foreach (var peer in peers)
            {
                peer.manager.PollEvents();
            }

            if (condition())
            {
                return;
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Waited 10 s for {what}.");
            await Task.Delay(1);
        }
    }

    /// <summary>Pumps for a short real time so frames that should not arrive would have had their chance.</summary>
    public static async Task Settle(params RelayPeer[] peers)
    {
        var clock = Stopwatch.StartNew();
        await PumpUntil(() => clock.Elapsed > TimeSpan.FromMilliseconds(200), "the relay to settle", peers);
    }

    public void OnPeerConnected(LiteNetPeer peer) => IsConnected = true;

    /// <summary>
    /// Called for a refused connection as well as for a closed one, so Closed can be set on a peer
    /// that was never connected.
    /// </summary>
    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        IsConnected = false;
        Closed = disconnectInfo.Reason;
        if (disconnectInfo.AdditionalData is { AvailableBytes: > 0 } data)
        {
            CloseReason = data.GetByte();
        }
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        // A frame needs its 5 header bytes; one of exactly 5 gives an empty payload, as the
        // notices have.
        var frame = reader.GetRemainingBytes();
        Received.Add(new RelayFrame(frame[0], BinaryPrimitives.ReadUInt32LittleEndian(frame.AsSpan(1)), System.Text.Encoding.UTF8.GetString(frame, 5, frame.Length - 5)));
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    /// <summary>
    /// This peer only dials out, so it turns away whoever tries to connect to it.
    /// </summary>
    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    public void OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    public void Dispose() => manager.Stop();
}
