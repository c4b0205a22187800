using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Accounts;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Quotas;
using Palmgrove.Cloud.Rules;

namespace Palmgrove.Cloud.Files;

/// <summary>
/// <c>PUT /v1/files/{path}</c> uploads (signed in, scarf pictures only), <c>GET /v1/files/{path}</c> is the public
/// download address (a plain GET; a query string such as an access token is ignored and never logged; a bearer
/// header is not needed, but one that is present must be valid),
/// <c>GET /v1/fileinfo/{path}</c> describes an object and gives its download address.
/// </summary>
internal sealed class FileEndpoints(FileStore files, DocumentStore documents, AccountService accounts, CloudServerOptions options)
{
    public const string FilesPrefix = "/v1/files/";
    public const string InfoPrefix = "/v1/fileinfo/";
    private readonly QuotaGate uploads = new("file uploads", options.UploadQuota, options.Clock, CloudException.RateLimited);

    public async Task UploadAsync(HttpContext context)
    {
        var caller = RequestContext.Caller(context, accounts);
        var path = FilePath.Validate(RequestContext.Segments(context, FilesPrefix));
        AccessRules.RequireSignedIn(caller);
        uploads.Take(context, caller);
        var bytes = await JsonIo.ReadBytesAsync(context, options.MaxScarfBytes).ConfigureAwait(false);
        if (PngCheck.Problem(bytes) is { } problem)
        {
            throw new CloudException(400, "NOT_A_PNG", $"A scarf picture must be a PNG of at most {PngCheck.MaxSide}×{PngCheck.MaxSide} pixels with its image data; this one is refused because {problem}.");
        }

        bool clubFounded = AccessRules.CheckUpload(caller, path, new Reader(documents));
        var stored = await files.PutAsync(path, bytes, "image/png", caller!, onlyOverOwn: !clubFounded, context.RequestAborted).ConfigureAwait(false);
        await WriteInfoAsync(context, stored).ConfigureAwait(false);
    }

    // Downloads and descriptions are public, but a bearer header that is present and not valid is refused here as
    // everywhere: the game's own downloads send none.
    public async Task DownloadAsync(HttpContext context)
    {
        RequestContext.Caller(context, accounts);
        var path = FilePath.Validate(RequestContext.Segments(context, FilesPrefix));
        var found = files.Get(path, withContent: true) ?? throw CloudException.NotFound($"No file at '{path}'.");
        context.Response.StatusCode = 200;
        context.Response.ContentType = found.File.ContentType;
        context.Response.ContentLength = found.Content.Length;
        context.Response.Headers.CacheControl = "no-cache";
        await context.Response.Body.WriteAsync(found.Content, context.RequestAborted).ConfigureAwait(false);
    }

    public Task InfoAsync(HttpContext context)
    {
        RequestContext.Caller(context, accounts);
        var path = FilePath.Validate(RequestContext.Segments(context, InfoPrefix));
        var found = files.Get(path, withContent: false) ?? throw CloudException.NotFound($"No file at '{path}'.");
        return WriteInfoAsync(context, found.File);
    }

    private static Task WriteInfoAsync(HttpContext context, StoredFile file) =>
        JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("path", file.Path);
            w.WriteString("contentType", file.ContentType);
            w.WriteNumber("size", file.Size);
            w.WriteString("updateTime", DateTimeOffset.FromUnixTimeMilliseconds(file.UpdatedMillis).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("downloadUrl", DownloadUrl(context, file.Path));
            w.WriteEndObject();
        });

    /// <summary>The public address of a file, on the host and port the caller reached this server by.</summary>
    public static string DownloadUrl(HttpContext context, string path) =>
        $"{context.Request.Scheme}://{context.Request.Host}{FilesPrefix}{string.Join('/', path.Split('/').Select(Uri.EscapeDataString))}";

    private sealed class Reader(DocumentStore store) : IDocumentReader
    {
        public StoredDocument? Get(DocumentPath path) => store.Get(path);
    }
}
