using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Palmgrove.Cloud.Accounts;

namespace Palmgrove.Cloud.Http;

/// <summary>What endpoints take from a request: the caller from its bearer token and the raw path after a prefix.</summary>
internal static class RequestContext
{
    /// <summary>
    /// The caller's uid from <c>Authorization: Bearer &lt;id token&gt;</c>, or null without the header. A header that is
    /// present but forged, malformed or expired is refused (401), whatever the endpoint.
    /// </summary>
    public static string? Caller(HttpContext context, AccountService accounts)
    {
        var header = context.Request.Headers.Authorization;
        if (header.Count == 0)
        {
            return null;
        }

        var value = header.ToString();
        const string Prefix = "Bearer ";
        if (header.Count != 1 || !value.StartsWith(Prefix, StringComparison.Ordinal))
        {
            throw new CloudException(401, "INVALID_TOKEN", "The Authorization header must be 'Bearer <id token>'.");
        }

        return accounts.Authenticate(value[Prefix.Length..].Trim());
    }

    /// <summary>
    /// The path segments after <paramref name="prefix"/>, each percent-decoded on its own, so an encoded '/' inside
    /// a segment stays inside it (and the id check then refuses it).
    /// </summary>
    public static List<string> Segments(HttpContext context, string prefix)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        int query = raw.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            raw = raw[..query];
        }

        if (!raw.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw CloudException.BadRequest("The address names no path.");
        }

        var rest = raw[prefix.Length..];
        if (rest.Length == 0)
        {
            throw CloudException.BadRequest("The address names no path.");
        }

        try
        {
            return rest.Split('/').Select(Uri.UnescapeDataString).ToList();
        }
        catch (UriFormatException)
        {
            throw CloudException.BadRequest("The path is not correctly percent-encoded.");
        }
    }
}
