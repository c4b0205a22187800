namespace Palmgrove.Platform.Networking;

/// <summary>How the in-memory network delays packets. All times in seconds of the receiving World's real time.</summary>
public sealed record InMemoryLinkSettings
{
    /// <summary>One-way delay of every packet.</summary>
    public float Latency { get; init; }

    /// <summary>Extra delay drawn uniformly from [0, Jitter] per packet; order is kept regardless.</summary>
    public float Jitter { get; init; }

    /// <summary>
    /// Chance 0..1 that a packet is lost on the wire. The channel is reliable, so a loss costs a resend:
    /// the packet arrives one <see cref="ResendDelay"/> later (again with this chance).
    /// </summary>
    public float Loss { get; init; }

    /// <summary>Delay a lost packet adds before its resend arrives.</summary>
    public float ResendDelay { get; init; } = 0.1f;
}
