namespace Palmgrove.Platform.Services;

/// <summary>One page of a player search; <see cref="NextPageToken"/> asks for the next, null when none follows.</summary>
public sealed record PlayerSearchPage(IReadOnlyList<PlayerSearchResult> Players, string? NextPageToken);
