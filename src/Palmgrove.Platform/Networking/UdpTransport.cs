/*
 * Carries packets over UDP sockets and turns the library's callbacks into a list of events for the
 * caller. The handlers wired in the constructor run inside Poll, keep the connection map current
 * and append to a pending list that Poll hands over, so nothing is reported unless Poll keeps
 * being called. Connection data is set first, then StartServer or StartClient succeeds at most
 * once per instance. Shutdown only begins the closing; later polls wait for queued packets and
 * then stop the socket.
 */
using System.Net;
using System.Text;
using LiteNetLib;
using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Direct UDP through LiteNetLib: one reliable ordered channel per connection. LiteNetLib's socket thread
/// only queues; its events are taken on the World's main thread when the network manager polls.
/// </summary>
public sealed class UdpTransport : INetworkTransport
{
    readonly Logger? log;
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    /// <summary>
    /// Events in the order they were raised, held until the next Poll moves them to the caller's
    /// list.
    /// </summary>
    readonly List<TransportEvent> pending = new();
    /// <summary>
    /// Open connections by peer id. Membership decides whether Send reaches a peer and whether its
    /// loss is reported.
    /// </summary>
    readonly Dictionary<int, NetPeer> connections = new();
    bool started;
    bool closing;
    /// <summary>
    /// Sum of the non-negative deltas given to Poll, not wall time, so the shutdown wait advances
    /// only while polling continues.
    /// </summary>
    double clock;
    double closingSince;

    /// <summary>Makes a transport; <paramref name="log"/> receives one line per socket problem.</summary>
    public UdpTransport(UdpTransportSettings? settings = null, Logger? log = null)
    {
        Settings = settings ?? new UdpTransportSettings();
        this.log = log;
        manager = new NetManager(listener)
        {
            DisconnectTimeout = Settings.DisconnectTimeoutMs,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        listener.ConnectionRequestEvent += request => request.AcceptIfKey(Settings.ConnectionKey);
        listener.PeerConnectedEvent += peer =>
        {
            connections[peer.Id] = peer;
            pending.Add(new TransportEvent(TransportEventType.Connected, peer.Id));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // Disconnect removes its entry beforehand, so a closing asked for locally raises no
            // event here. An attempt that never opened has no entry either, and the two reasons
            // let that failure through.
            if (connections.Remove(peer.Id) || info.Reason is DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected)
            {
                pending.Add(new TransportEvent(TransportEventType.Disconnected, peer.Id, null, ReasonOf(info)));
            }
        };
        listener.NetworkReceiveEvent += (peer, reader, _, _) =>
        {
            // The bytes are copied out because AutoRecycle takes the reader back once this handler
            // returns.
            var bytes = reader.GetRemainingBytes();
            pending.Add(new TransportEvent(TransportEventType.Data, peer.Id, bytes));
        };
        listener.NetworkErrorEvent += (endPoint, error) => log?.Write(LogLevel.Warning, $"[Netcode] UDP error {error} with {endPoint}.");
    }

    /// <summary>Where the next start listens or connects; see <see cref="SetConnectionData"/>.</summary>
    public UdpTransportSettings Settings { get; private set; }

    /// <summary>
    /// Sets the direct connection data before a start: a client connects to <paramref name="address"/>
    /// (a dotted IPv4 address) and <paramref name="port"/>; a host listens on <paramref name="listenAddress"/>,
    /// or on <paramref name="address"/> when none is given ("0.0.0.0" for every interface).
    /// </summary>
    public void SetConnectionData(string address, ushort port, string? listenAddress = null)
    {
        // Replaces only address, port and listen address; key and timings carry over. Nothing is
        // validated until a start.
        Settings = Settings with { Address = address ?? string.Empty, Port = port, ListenAddress = listenAddress ?? address ?? string.Empty };
    }

    /// <summary>
    /// Whether <paramref name="address"/> is one a client can connect to directly: four dotted decimal parts
    /// naming a single IPv4 host (not "0.0.0.0", the broadcast address or a multicast group).
    /// </summary>
    public static bool IsConnectableAddress(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 15)
        {
            return false;
        }
        var parts = address.Split('.');
        // IPAddress.TryParse also takes "1", "127.1" and hex parts; a typed address must be written out whole.
        if (parts.Length != 4 || parts.Any(p => p.Length is < 1 or > 3 || !p.All(char.IsAsciiDigit)))
        {
            return false;
        }
        if (!IPAddress.TryParse(address, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return false;
        }
        var first = ip.GetAddressBytes()[0];
        return !ip.Equals(IPAddress.Any) && !ip.Equals(IPAddress.Broadcast) && first is not (>= 224 and <= 239);
    }

    /// <summary>The bound UDP port once started.</summary>
    public int LocalPort => manager.LocalPort;

    public bool IsShutDown { get; private set; }

    static string ReasonOf(DisconnectInfo info)
    {
        // Text the other side sent with its disconnect wins over the fixed messages, if it is 1 to
        // 1024 bytes long.
        if (info.AdditionalData is { AvailableBytes: > 0 and <= 1024 } data)
        {
            try
            {
                // The strict decoder throws on malformed UTF-8 instead of substituting characters,
                // and the catch falls through to the fixed messages.
                return new UTF8Encoding(false, true).GetString(data.GetRemainingBytes());
            }
            catch (DecoderFallbackException)
            {
            }
        }
        return info.Reason switch
        {
            DisconnectReason.ConnectionFailed => "No host answers at that address.",
            DisconnectReason.Timeout => "Connection timed out.",
            DisconnectReason.RemoteConnectionClose => "The other side shut down.",
            DisconnectReason.ConnectionRejected => "The host refused the connection.",
            _ => info.Reason.ToString(),
        };
    }

    public bool StartServer()
    {
        if (started)
        {
            return false;
        }
        if (!IPAddress.TryParse(Settings.ListenAddress, out var listen) || Settings.Port is < 0 or > 65535)
        {
            log?.Write(LogLevel.Error, $"[Netcode] Can't listen on {Settings.ListenAddress}:{Settings.Port}.");
            return false;
        }
        // The IPv6 argument only fills the overload; IPv6 is disabled on the manager.
        started = manager.Start(listen, IPAddress.IPv6Any, Settings.Port);
        if (!started)
        {
            log?.Write(LogLevel.Error, $"[Netcode] UDP port {Settings.Port} on {Settings.ListenAddress} is not available.");
        }
        return started;
    }

    public bool StartClient()
    {
        if (started)
        {
            return false;
        }
        // Unlike a host, a client can't use port 0, and host names are refused, not resolved.
        if (Settings.Port is < 1 or > 65535 || !IsConnectableAddress(Settings.Address))
        {
            log?.Write(LogLevel.Error, $"[Netcode] Can't connect to '{Settings.Address}' port {Settings.Port}: a host is reached by a dotted IPv4 address and a port from 1 to 65535.");
            return false;
        }
        if (!manager.Start())
        {
            return false;
        }
        // Set before connecting, so true means the attempt began, not that the host answered. An
        // immediate failure arrives through Poll as a Disconnected event with id 0.
        started = true;
        var peer = manager.Connect(Settings.Address, Settings.Port, Settings.ConnectionKey);
        if (peer is null)
        {
            pending.Add(new TransportEvent(TransportEventType.Disconnected, 0, null, $"Can't connect to {Settings.Address}:{Settings.Port}."));
        }
        return true;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet)
    {
        // Packets for an unknown id, or sent once closing has begun, are dropped silently.
        if (!closing && connections.TryGetValue(connectionId, out var peer))
        {
            peer.Send(packet, DeliveryMethod.ReliableOrdered);
        }
    }

    public void Flush()
    {
        if (started && !IsShutDown)
        {
            // Wakes the library's update thread so queued packets leave now instead of at its next
            // tick.
            manager.TriggerUpdate();
        }
    }

    public void Disconnect(int connectionId, string reason)
    {
        if (connections.Remove(connectionId, out var peer))
        {
            // The reason travels as UTF-8 and is what ReasonOf reads on the other side.
            manager.DisconnectPeer(peer, Encoding.UTF8.GetBytes(reason));
        }
    }

    public void Shutdown()
    {
        // A repeated call must not reset closingSince, or the wait would start over.
        if (IsShutDown || closing)
        {
            return;
        }
        if (!started)
        {
            IsShutDown = true;
            return;
        }
        closing = true;
        closingSince = clock;
        manager.TriggerUpdate();
    }

    public void Poll(float deltaSeconds, List<TransportEvent> events)
    {
        clock += Math.Max(0, deltaSeconds);
        if (!started || IsShutDown)
        {
            events.AddRange(pending);
            pending.Clear();
            return;
        }
        manager.PollEvents();
        if (closing)
        {
            // Events raised while closing are discarded, so the caller gets no Disconnected for
            // its own shutdown.
            pending.Clear();
            // Channel 0, ordered, is the queue Send fills. Peers that drop out meanwhile have left
            // the map in PollEvents and no longer hold up the closing.
            var queued = connections.Values.Sum(p => p.GetPacketsCountInReliableQueue(0, true));
            // With a linger of 1 second and polls 0.4 apart, a queue that never empties is cut off
            // at the third poll, at 1.2.
            if (queued == 0 || clock - closingSince > Settings.ShutdownLingerSeconds)
            {
                manager.DisconnectAll();
                manager.Stop();
                connections.Clear();
                IsShutDown = true;
            }
            return;
        }
        events.AddRange(pending);
        pending.Clear();
    }
}
