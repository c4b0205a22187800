namespace Palmgrove.Cloud.Games;

/// <summary>
/// A game-services sign-in: the player id, a short-lived access token for the lobby and relay, and a long-lived
/// session token that signs the same player in again.
/// </summary>
internal sealed record GameSession(string PlayerId, string AccessToken, string SessionToken, long ExpiresIn);
