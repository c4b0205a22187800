namespace Palmgrove.Cloud.Players;

/// <summary>What a player search tells about one player: the id, the name, the level and the club id, nothing else.</summary>
internal sealed record PlayerListing(string Id, string Name, long Level, string Club);
