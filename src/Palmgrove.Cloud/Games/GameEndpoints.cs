using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Games;

/// <summary>The game services' anonymous sign-in over HTTP.</summary>
internal sealed class GameEndpoints(GameIdentity identity)
{
    private const int TokenLength = 4096;

    public async Task SignInAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "sessionToken");
        var session = identity.SignIn(JsonIo.OptionalString(body.RootElement, "sessionToken", TokenLength));
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("playerId", session.PlayerId);
            w.WriteString("accessToken", session.AccessToken);
            w.WriteString("sessionToken", session.SessionToken);
            w.WriteNumber("expiresIn", session.ExpiresIn);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }
}
