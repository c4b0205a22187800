using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Accounts;
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Games;

/// <summary>
/// The game services' own anonymous identity, apart from the accounts service: its player ids are not account
/// uids, and its tokens are signed with their own key and audiences, so neither kind of token passes for the other.
/// Nothing is stored: a session token is itself the proof of a player id.
/// </summary>
internal sealed class GameIdentity(TokenSigner signer, CloudServerOptions options)
{
    public const string AccessAudience = "palmgrove-games";
    public const string SessionAudience = "palmgrove-games-session";
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private static readonly TimeSpan SessionLifetime = TimeSpan.FromDays(365);

    /// <summary>The player a session token signs in again; refused (401) when it is forged or expired.</summary>
    public string SessionPlayer(string sessionToken) =>
        signer.VerifyGameToken(sessionToken, SessionAudience, options.Clock.GetUtcNow()).Subject;

    /// <summary>Tokens for <paramref name="playerId"/> (checked by <see cref="SessionPlayer"/>), or for a new anonymous player when null.</summary>
    public GameSession SignIn(string? playerId)
    {
        var now = options.Clock.GetUtcNow();
        playerId ??= RandomNumberGenerator.GetString(IdAlphabet, 28);
        long issued = now.ToUnixTimeSeconds();
        long lifetime = (long)options.GameTokenLifetime.TotalSeconds;
        var access = signer.SignGameToken(new TokenClaims(TokenSigner.GameIssuer, AccessAudience, playerId, issued, issued + lifetime, null));
        var session = signer.SignGameToken(new TokenClaims(TokenSigner.GameIssuer, SessionAudience, playerId, issued, issued + (long)SessionLifetime.TotalSeconds, null));
        return new GameSession(playerId, access, session, lifetime);
    }

    /// <summary>
    /// The player id of the request's <c>Authorization: Bearer &lt;access token&gt;</c>. A missing, malformed, forged or
    /// expired token is refused with 401 and the calling service's <paramref name="reason"/>.
    /// </summary>
    public string Authenticate(HttpContext context, int reason)
    {
        var header = context.Request.Headers.Authorization;
        const string Prefix = "Bearer ";
        var value = header.ToString();
        if (header.Count != 1 || !value.StartsWith(Prefix, StringComparison.Ordinal))
        {
            throw new CloudException(401, "UNAUTHENTICATED", "Sign in to the game services first: the request needs 'Authorization: Bearer <access token>'.") { Reason = reason };
        }

        try
        {
            return signer.VerifyGameToken(value[Prefix.Length..].Trim(), AccessAudience, options.Clock.GetUtcNow()).Subject;
        }
        catch (CloudException refused)
        {
            throw new CloudException(refused.Status, refused.Code, "The game-services access token is not valid or has expired.") { Reason = reason };
        }
    }
}
