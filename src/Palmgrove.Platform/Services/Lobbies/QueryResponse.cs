namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>The lobbies a query found, in the service's order (oldest first).</summary>
public sealed record QueryResponse(IReadOnlyList<Lobby> Results);
