using System.Text.Json;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services.Games;

/// <summary>
/// The game services' anonymous sign-in, separate from the cloud account of <see cref="CloudAuth"/>: its own
/// player id and tokens. The sign-in lasts as long as the World; its access token is renewed by itself (same
/// player id) when it comes close to expiry.
/// </summary>
public sealed class GameAuthentication
{
    static readonly TimeSpan RenewMargin = TimeSpan.FromMinutes(1);
    readonly World world;
    readonly CloudHttp http;
    string? accessToken;
    string? sessionToken;
    DateTime accessExpiresUtc;

    internal GameAuthentication(World world, CloudHttp http)
    {
        this.world = world;
        this.http = http;
    }

    public bool IsSignedIn => PlayerId is not null;

    /// <summary>The game-services player id, or null before sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>Signs in as a new anonymous player, or as the same one again when already signed in.</summary>
    public async Task SignInAnonymouslyAsync()
    {
        var session = sessionToken;
        var answer = await http.SendAsync(HttpMethod.Post, "v1/games/signIn", w =>
        {
            w.WriteStartObject();
            if (session is not null)
            {
                w.WriteString("sessionToken", session);
            }

            w.WriteEndObject();
        }, null);
        Take(answer);
    }

    /// <summary>Forgets the sign-in on this device.</summary>
    public void SignOut()
    {
        PlayerId = null;
        accessToken = null;
        sessionToken = null;
    }

    /// <summary>The access token for a request, renewed when close to expiry; null when not signed in (the service then refuses).</summary>
    internal async Task<string?> TokenForRequestAsync()
    {
        if (accessToken is null)
        {
            return null;
        }

        if (world.WallClock.UtcNow >= accessExpiresUtc - RenewMargin)
        {
            await SignInAnonymouslyAsync();
        }

        return accessToken;
    }

    void Take(JsonElement answer)
    {
        var player = answer.GetProperty("playerId").GetString();
        var access = answer.GetProperty("accessToken").GetString();
        var session = answer.GetProperty("sessionToken").GetString();
        if (player is null || access is null || session is null)
        {
            throw new CloudException(500, "BAD_RESPONSE", "The game services answered a sign-in without its tokens.");
        }

        PlayerId = player;
        accessToken = access;
        sessionToken = session;
        accessExpiresUtc = world.WallClock.UtcNow + TimeSpan.FromSeconds(answer.GetProperty("expiresIn").GetInt64());
    }
}
