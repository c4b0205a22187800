/*
 * Builds the exceptions with which the endpoints, the store and the rate limiter refuse a request.
 * The methods only return the exception, so the caller must throw it. Each pairs an HTTP status
 * with a text code and a number: a full lobby gives 409, LOBBY_FULL and 16002. Unauthorized has no
 * builder, as its number is handed to the authentication step.
 */
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Lobbies;

/// <summary>The lobby service's numeric failure reasons, answered as <c>"reason"</c> beside the HTTP status.</summary>
internal static class LobbyReason
{
    public const int BadRequest = 16000;
    public const int LobbyNotFound = 16001;
    public const int LobbyFull = 16002;
    public const int PlayerNotFound = 16003;
    public const int Unauthorized = 16401;
    public const int Forbidden = 16403;
    public const int RateLimited = 16429;

    public static CloudException Invalid(string message) => new(400, "INVALID_ARGUMENT", message) { Reason = BadRequest };

    public static CloudException NotFound() => new(404, "LOBBY_NOT_FOUND", "There is no such lobby; it may have been deleted or expired.") { Reason = LobbyNotFound };

    public static CloudException Full() => new(409, "LOBBY_FULL", "The lobby has no free place.") { Reason = LobbyFull };

    public static CloudException NoSuchPlayer() => new(404, "PLAYER_NOT_FOUND", "The player is not a member of this lobby.") { Reason = PlayerNotFound };

    public static CloudException Denied(string message) => new(403, "PERMISSION_DENIED", message) { Reason = Forbidden };

    public static CloudException Limited() => Limited("Too many requests of this kind; wait a little and try again.");

    /// <summary>
    /// The store uses this for too many live lobbies, so 16429 does not always mean too many
    /// requests.
    /// </summary>
    public static CloudException Limited(string message) => new(429, "RATE_LIMITED", message) { Reason = RateLimited };
}
