using System.Globalization;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A network that lives in one process, for Worlds that stand for devices in tests and benchmarks. Packets
/// wait out their delay in the receiver's queue and are handed over when the receiver polls, so the Worlds'
/// frames pump it and no thread is involved. With the same seed and the same frames a session produces the
/// same packets at the same moments (see <see cref="Trace"/>).
/// </summary>
public sealed class InMemoryNetwork
{
    readonly Dictionary<string, InMemoryTransport> listeners = new(StringComparer.Ordinal);
    readonly System.Random random;
    readonly List<string> trace = new();
    int nextEndpoint;

    /// <summary>Makes a network whose delays are drawn from a source seeded with <paramref name="seed"/>.</summary>
    public InMemoryNetwork(int seed = 1, InMemoryLinkSettings? link = null)
    {
        random = new System.Random(seed);
        Link = link ?? new InMemoryLinkSettings();
    }

    /// <summary>Delay and loss of every link.</summary>
    public InMemoryLinkSettings Link { get; set; }

    /// <summary>Record every packet in <see cref="Trace"/>.</summary>
    public bool Tracing { get; set; }

    /// <summary>One line per packet handed over: receiver time, route, size and a hash of the bytes.</summary>
    public IReadOnlyList<string> Trace => trace;

    /// <summary>Makes a transport on this network that listens at, or connects to, <paramref name="address"/>.</summary>
    public InMemoryTransport CreateTransport(string address = "127.0.0.1:7777") => new(this, address, ++nextEndpoint);

    internal bool Listen(string address, InMemoryTransport transport)
    {
        if (listeners.TryGetValue(address, out var existing) && !existing.IsShutDown)
        {
            return false;
        }
        listeners[address] = transport;
        return true;
    }

    internal void StopListening(string address, InMemoryTransport transport)
    {
        if (listeners.TryGetValue(address, out var existing) && ReferenceEquals(existing, transport))
        {
            listeners.Remove(address);
        }
    }

    internal InMemoryTransport? FindListener(string address) => listeners.TryGetValue(address, out var t) ? t : null;

    /// <summary>Delay of the next packet on a link.</summary>
    internal double NextDelay()
    {
        var link = Link;
        double delay = link.Latency;
        if (link.Jitter > 0)
        {
            delay += random.NextDouble() * link.Jitter;
        }
        if (link.Loss > 0)
        {
            // Bounded, so a loss setting of 1 can't hang a session.
            for (var resend = 0; resend < 16 && random.NextDouble() < link.Loss; resend++)
            {
                delay += link.ResendDelay;
            }
        }
        return delay;
    }

    internal void Record(double time, int from, int to, string kind, byte[]? payload)
    {
        if (!Tracing)
        {
            return;
        }
        var hash = 2166136261u;
        if (payload is not null)
        {
            foreach (var b in payload)
            {
                hash = (hash ^ b) * 16777619u;
            }
        }
        trace.Add(string.Create(CultureInfo.InvariantCulture, $"{time:0.0000} {from}->{to} {kind} {payload?.Length ?? 0} {hash:x8}"));
    }
}
