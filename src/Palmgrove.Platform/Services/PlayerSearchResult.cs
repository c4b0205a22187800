namespace Palmgrove.Platform.Services;

/// <summary>One player a search found: the user id, the name, the level and the club id ("" without one).</summary>
public sealed record PlayerSearchResult(string Id, string Name, int Level, string Club);
