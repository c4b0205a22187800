/*
 * Signs a player in from a JSON body whose session token is optional: the token is resolved to its
 * player, the quota is charged, and GameIdentity issues a new pair of tokens.
 */
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Games;

/// <summary>The game services' anonymous sign-in over HTTP, within the sign-in quota of the caller's address (and player).</summary>
internal sealed class GameEndpoints(GameIdentity identity, CloudServerOptions options)
{
    private const int TokenLength = 4096;
    private readonly QuotaGate signIns = new("game-services sign-ins", options.GameSignInQuota, options.Clock, CloudException.RateLimited);

    public async Task SignInAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "sessionToken");
        // A forged or expired token throws 401 here, before the quota is charged. Without a token
        // this is null, and SignIn then draws a new player id.
        var returning = JsonIo.OptionalString(body.RootElement, "sessionToken", TokenLength) is { } token ? identity.SessionPlayer(token) : null;
        signIns.Take(context, returning);
        var session = identity.SignIn(returning);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", session.PlayerId);
            w.WriteString("accessToken", session.AccessToken);
            w.WriteString("sessionToken", session.SessionToken);
            // Seconds, counted for the access token only; the session token lasts longer.
            w.WriteNumber("expiresIn", session.ExpiresIn);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }
}
