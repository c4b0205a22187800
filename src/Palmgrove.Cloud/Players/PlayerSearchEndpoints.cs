using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Accounts;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Rules;

namespace Palmgrove.Cloud.Players;

/// <summary>
/// <c>POST /v1/players/search</c> <c>{"name"|"club": text, "pageSize"?, "pageToken"?}</c>: signed-in players find
/// others by a word of their name or of their club's name, a page at a time, and see only id, name, level and club.
/// </summary>
internal sealed class PlayerSearchEndpoints(PlayerDirectory directory, AccountService accounts, CloudServerOptions options)
{
    /// <summary>Players of one page when the search names no page size.</summary>
    public const int DefaultPageSize = 7;

    public const int MaxPageSize = 100;

    /// <summary>The longest search text: a little over the longest name.</summary>
    public const int MaxTextLength = 200;

    public async Task SearchAsync(HttpContext context)
    {
        var caller = AccessRules.RequireSignedIn(RequestContext.Caller(context, accounts));
        using var body = await JsonIo.ReadBodyAsync(context, options.MaxJsonBytes).ConfigureAwait(false);
        var root = body.RootElement;
        JsonIo.OnlyKeys(root, "name", "club", "pageSize", "pageToken");
        var name = Text(root, "name");
        var club = Text(root, "club");
        if ((name is null) == (club is null))
        {
            throw CloudException.BadRequest("A player search gives either 'name' or 'club'.");
        }

        int pageSize = DefaultPageSize;
        if (root.TryGetProperty("pageSize", out var sizeJson) && (sizeJson.ValueKind != JsonValueKind.Number || !sizeJson.TryGetInt32(out pageSize) || pageSize is < 1 or > MaxPageSize))
        {
            throw CloudException.BadRequest($"'pageSize' is a whole number from 1 to {MaxPageSize}.");
        }

        var token = JsonIo.OptionalString(root, "pageToken", 4096) is { } t ? PageToken.Parse(t) : null;
        var page = name is not null
            ? directory.ByName(caller, new SearchKeywords(name), pageSize, token)
            : directory.ByClubName(caller, new SearchKeywords(club!), pageSize, token);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("players");
            foreach (var player in page.Players)
            {
                w.WriteStartObject();
                w.WriteString("id", player.Id);
                w.WriteString("playerName", player.Name);
                w.WriteNumber("playerLevel", player.Level);
                w.WriteString("playerClub", player.Club);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            if (page.Next is not null)
            {
                w.WriteString("nextPageToken", page.Next.Encode());
            }

            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    // An empty text is a search for nothing; only its length is limited.
    private static string? Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > MaxTextLength)
        {
            throw CloudException.BadRequest($"'{key}' is a text of at most {MaxTextLength} characters.");
        }

        return value.GetString();
    }
}
