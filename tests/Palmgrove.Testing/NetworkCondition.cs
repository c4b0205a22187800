using Palmgrove.Platform.Networking;

namespace Palmgrove.Testing;

/// <summary>How bad the wire between the devices of a session is: one-way delay, its spread and the share of packets lost.</summary>
/// <param name="Latency">One-way delay of every packet, in seconds.</param>
/// <param name="Jitter">Extra delay drawn per packet from [0, Jitter] seconds.</param>
/// <param name="Loss">Chance 0..1 that a packet is lost on the wire (the reliable channel then sends it again).</param>
public sealed record NetworkCondition(float Latency = 0, float Jitter = 0, float Loss = 0)
{
    public static NetworkCondition None { get; } = new();

    /// <summary>A poor mobile link: 10 % loss, 100 ms latency, 30 ms jitter.</summary>
    public static NetworkCondition Poor { get; } = new(Latency: 0.1f, Jitter: 0.03f, Loss: 0.1f);

    /// <summary>The same condition on the in-memory network; a lost packet's resend follows a round trip later.</summary>
    public InMemoryLinkSettings ToLink() => new()
    {
        Latency = Latency,
        Jitter = Jitter,
        Loss = Loss,
        ResendDelay = Math.Max(0.1f, 2 * Latency),
    };

    public override string ToString() => $"{Loss:P0} loss, {Latency * 1000:0} ms latency, {Jitter * 1000:0} ms jitter";
}
