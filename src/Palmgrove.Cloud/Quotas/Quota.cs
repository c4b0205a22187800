using Palmgrove.Cloud.Lobbies;

namespace Palmgrove.Cloud.Quotas;

/// <summary>
/// How often one kind of request may be made: <paramref name="PerAddress"/> from one client address (an IPv6 client
/// counts by its /64), and <paramref name="PerCaller"/> by one signed-in caller where the request has one. A request
/// over either is refused with 429 and counted in neither.
/// </summary>
public sealed record Quota(RateLimit PerAddress, RateLimit? PerCaller = null);
