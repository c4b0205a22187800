namespace Palmgrove.Platform.Networking;

/// <summary>
/// Moves packets between the host and its clients over one reliable, ordered channel per connection.
/// Direct UDP (<see cref="UdpTransport"/>), the in-memory network of tests (<see cref="InMemoryTransport"/>)
/// and the relay of the hosted services (<see cref="RelayTransport"/>) implement it. The network manager calls it only
/// from its World's main thread, once per frame in the network phase.
/// </summary>
public interface INetworkTransport
{
    /// <summary>Starts listening for clients; false (with a log line) when the address can't be used.</summary>
    bool StartServer();

    /// <summary>Starts connecting to the host; the outcome arrives as a Connected or Disconnected event.</summary>
    bool StartClient();

    /// <summary>Queues <paramref name="packet"/> on the connection's reliable ordered channel.</summary>
    void Send(int connectionId, ReadOnlySpan<byte> packet);

    /// <summary>Moves the transport on by <paramref name="deltaSeconds"/> of real time and appends what happened.</summary>
    void Poll(float deltaSeconds, List<TransportEvent> events);

    /// <summary>Hands queued packets to the wire now.</summary>
    void Flush();

    /// <summary>Closes one connection; the other side sees <paramref name="reason"/>.</summary>
    void Disconnect(int connectionId, string reason);

    /// <summary>
    /// Begins closing every connection after what is queued has been delivered; keep polling until
    /// <see cref="IsShutDown"/> (the transport gives up after a bounded time).
    /// </summary>
    void Shutdown();

    /// <summary>True once <see cref="Shutdown"/> finished and the transport holds no socket.</summary>
    bool IsShutDown { get; }
}
