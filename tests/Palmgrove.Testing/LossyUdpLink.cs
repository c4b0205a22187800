using System.Net;
using System.Net.Sockets;

namespace Palmgrove.Testing;

/// <summary>
/// A bad wire of real UDP on the loopback between a host's socket and its clients: clients send to
/// <see cref="Port"/>; the link forwards each datagram to the host from a socket of its own per client, and the
/// host's answers back, each delayed by the condition's latency plus jitter or dropped with its loss chance, so
/// the transport's own resends and reordering are what carries the match. LiteNetLib's built-in loss and latency
/// simulation is compiled out of its release package, so the wire is made here.
/// </summary>
public sealed class LossyUdpLink : IDisposable
{
    readonly Socket front;
    readonly IPEndPoint host;
    readonly NetworkCondition condition;
    readonly System.Random random;
    readonly Dictionary<EndPoint, Socket> backs = new();
    readonly PriorityQueue<(Socket Socket, EndPoint To, byte[] Bytes), long> queue = new();
    readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    readonly object gate = new();
    volatile bool closed;

    public LossyUdpLink(int hostPort, NetworkCondition condition, int seed)
    {
        host = new IPEndPoint(IPAddress.Loopback, hostPort);
        this.condition = condition;
        random = new System.Random(seed);
        front = Bound();
        Start(() => Receive(front, Back), "front");
        Start(Send, "wire");
    }

    /// <summary>The port clients connect to.</summary>
    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    /// <summary>Datagrams the link dropped so far.</summary>
    public int Dropped { get; private set; }

    /// <summary>Datagrams the link carried so far.</summary>
    public int Carried { get; private set; }

    static Socket Bound()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    static void Start(Action loop, string name) => new Thread(() => loop()) { IsBackground = true, Name = "lossy link " + name }.Start();

    // The socket that stands for one client towards the host; the host's answers to it go back to that client.
    (Socket Socket, EndPoint To) Back(EndPoint client)
    {
        lock (gate)
        {
            if (!backs.TryGetValue(client, out var back))
            {
                back = Bound();
                backs[client] = back;
                var target = client;
                Start(() => Receive(back, _ => (front, target)), "back");
            }
            return (back, host);
        }
    }

    void Receive(Socket socket, Func<EndPoint, (Socket Socket, EndPoint To)> route)
    {
        var buffer = new byte[64 * 1024];
        while (!closed)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length;
            try
            {
                length = socket.ReceiveFrom(buffer, ref from);
            }
            catch (SocketException) when (!closed)
            {
                // A port that went away answers with an ICMP error on the loopback; the wire carries on.
                continue;
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }
            var (through, to) = route(from);
            Schedule(through, to, buffer.AsSpan(0, length).ToArray());
        }
    }

    void Schedule(Socket through, EndPoint to, byte[] bytes)
    {
        lock (gate)
        {
            if (condition.Loss > 0 && random.NextDouble() < condition.Loss)
            {
                Dropped++;
                return;
            }
            var delay = condition.Latency + (condition.Jitter > 0 ? random.NextDouble() * condition.Jitter : 0);
            queue.Enqueue((through, to, bytes), clock.ElapsedTicks + (long)(delay * System.Diagnostics.Stopwatch.Frequency));
            Monitor.Pulse(gate);
        }
    }

    void Send()
    {
        lock (gate)
        {
            while (!closed)
            {
                if (!queue.TryPeek(out var datagram, out var due))
                {
                    Monitor.Wait(gate);
                    continue;
                }
                var wait = due - clock.ElapsedTicks;
                if (wait > 0)
                {
                    Monitor.Wait(gate, TimeSpan.FromSeconds(wait / (double)System.Diagnostics.Stopwatch.Frequency));
                    continue;
                }
                queue.Dequeue();
                Carried++;
                try
                {
                    datagram.Socket.SendTo(datagram.Bytes, datagram.To);
                }
                catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
                {
                }
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
        front.Dispose();
        lock (gate)
        {
            foreach (var back in backs.Values)
            {
                back.Dispose();
            }
        }
    }
}
