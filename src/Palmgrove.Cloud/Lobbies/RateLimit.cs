namespace Palmgrove.Cloud.Lobbies;

/// <summary>At most <paramref name="Requests"/> requests within any <paramref name="Window"/>.</summary>
public sealed record RateLimit(int Requests, TimeSpan Window);
