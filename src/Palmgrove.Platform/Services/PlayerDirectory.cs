using System.Text.Json;

namespace Palmgrove.Platform.Services;

/// <summary>
/// The service's player search: other players found by a word of their name or of their club's name, a page at a
/// time in name order, each as id, name, level and club only. The signed-in player is never among them.
/// </summary>
public sealed class PlayerDirectory
{
    /// <summary>Players of one page when the caller names no page size.</summary>
    public const int DefaultPageSize = 7;

    readonly CloudHttp http;
    readonly CloudAuth auth;

    internal PlayerDirectory(CloudHttp http, CloudAuth auth)
    {
        this.http = http;
        this.auth = auth;
    }

    /// <summary>Players whose name holds a word of <paramref name="text"/> (case aside); a page from <paramref name="pageToken"/>.</summary>
    public Task<PlayerSearchPage> SearchByNameAsync(string text, int pageSize = DefaultPageSize, string? pageToken = null, CancellationToken cancellation = default) =>
        SearchAsync("name", text, pageSize, pageToken, cancellation);

    /// <summary>Players whose club's name holds a word of <paramref name="text"/>; every club is looked at.</summary>
    public Task<PlayerSearchPage> SearchByClubNameAsync(string text, int pageSize = DefaultPageSize, string? pageToken = null, CancellationToken cancellation = default) =>
        SearchAsync("club", text, pageSize, pageToken, cancellation);

    async Task<PlayerSearchPage> SearchAsync(string by, string text, int pageSize, string? pageToken, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(text);
        var token = await auth.TokenForRequestAsync();
        var answer = await http.SendAsync(HttpMethod.Post, "v1/players/search", w =>
        {
            w.WriteStartObject();
            w.WriteString(by, text);
            w.WriteNumber("pageSize", pageSize);
            if (pageToken is not null)
            {
                w.WriteString("pageToken", pageToken);
            }
            w.WriteEndObject();
        }, token, cancellation);
        var players = answer.GetProperty("players").EnumerateArray().Select(Read).ToList();
        return new PlayerSearchPage(players, answer.TryGetProperty("nextPageToken", out var next) ? next.GetString() : null);
    }

    static PlayerSearchResult Read(JsonElement p) => new(
        p.GetProperty("id").GetString() ?? "",
        p.GetProperty("playerName").GetString() ?? "",
        p.GetProperty("playerLevel").TryGetInt32(out var level) ? level : 1,
        p.GetProperty("playerClub").GetString() ?? "");
}
