/*
 * Answers document reads, listings, queries and commits over HTTP. Each handler identifies the
 * caller, parses the path or body into a typed request, and passes it through AccessRules before
 * it calls the store. A commit also hands the store two rule callbacks to run along the way.
 * Refusals are thrown, and the Guard that wraps each route turns them into JSON errors. Listings
 * and queries share one page writer, whose items have the same form as a single document's answer.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Accounts;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Rules;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// <c>GET /v1/documents/{path}</c> (a document, or a collection's documents), <c>POST /v1/commit</c> (writes, and
/// transactions with their read set), <c>POST /v1/query</c>.
/// </summary>
internal sealed class DocumentEndpoints(DocumentStore store, AccountService accounts, CloudServerOptions options)
{
    public const string DocumentsPrefix = "/v1/documents/";

    /// <summary>
    /// Not an async method, so a refusal is thrown straight from the call instead of through a
    /// task; Guard makes the call inside its try and catches it either way.
    /// </summary>
    public Task GetAsync(HttpContext context)
    {
        var caller = RequestContext.Caller(context, accounts);
        var path = DocumentPath.FromSegments(RequestContext.Segments(context, DocumentsPrefix));
        if (path.IsDocument)
        {
            AccessRules.CheckRead(caller, path);
            var document = store.Get(path, passOn: true);
            // A missing document passes this test, since null has no Unreadable, and is answered
            // with 200 and "exists": false, not with 404.
            if (document?.Unreadable is not null)
            {
                throw DocumentStore.Unreadable(path);
            }

            return JsonIo.WriteAsync(context, 200, w => WriteDocument(w, path, document));
        }

        AccessRules.CheckList(caller, path);
        var page = RequestParser.ParsePage(
            Query.All(path),
            context.Request.Query.TryGetValue("pageSize", out var size) ? size.ToString() : null,
            context.Request.Query.TryGetValue("pageToken", out var token) ? token.ToString() : null);
        return WriteListAsync(context, path, store.ReadPage(page));
    }

    public async Task CommitAsync(HttpContext context)
    {
        var caller = RequestContext.Caller(context, accounts);
        using var body = await JsonIo.ReadBodyAsync(context, options.MaxJsonBytes).ConfigureAwait(false);
        var request = RequestParser.ParseCommit(body.RootElement);
        // Whether a commit succeeds depends on the versions in its read set, so the caller must be
        // allowed to read those documents too.
        foreach (var read in request.Reads)
        {
            AccessRules.CheckRead(caller, read.Path);
        }

        // A write answers 404 or 409 by whether its document exists, so only a caller who may read the document
        // gets that far: anyone else is refused before its existence is looked at.
        foreach (var write in request.Writes)
        {
            AccessRules.CheckRead(caller, write.Path);
        }

        // These rules need stored state, which they get through the reader and the before and
        // after arguments, so they run inside the store's commit and not with the checks above.
        var result = await store.CommitAsync(
            request,
            (write, before, after, reader) => AccessRules.CheckWrite(caller, write, before, after, reader),
            context.RequestAborted,
            reader => AccessRules.CheckCommit(caller, request, reader)).ConfigureAwait(false);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("version", result.Version);
            w.WriteString("commitTime", ValueCodec.FormatTimestamp(result.CommitMicros));
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task QueryAsync(HttpContext context)
    {
        var caller = RequestContext.Caller(context, accounts);
        using var body = await JsonIo.ReadBodyAsync(context, options.MaxJsonBytes).ConfigureAwait(false);
        var query = RequestParser.ParseQuery(body.RootElement);
        // The collection is named in the body, so this check can only follow parsing, but it must
        // precede ReadPage.
        AccessRules.CheckList(caller, query.Collection);
        await WriteListAsync(context, query.Collection, store.ReadPage(query)).ConfigureAwait(false);
    }

    private static Task WriteListAsync(HttpContext context, DocumentPath collection, DocumentPage page) =>
        JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("documents");
            foreach (var document in page.Documents)
            {
                // A stored document is asked only for its id here; its full path is rebuilt from
                // the collection.
                WriteDocument(w, collection.Child(document.Id), document);
            }

            w.WriteEndArray();
            // On the last page the property is left out, not written as null.
            if (page.Next is not null)
            {
                w.WriteString("nextPageToken", page.Next.Encode());
            }

            w.WriteEndObject();
        });

    private static void WriteDocument(Utf8JsonWriter w, DocumentPath path, StoredDocument? document)
    {
        w.WriteStartObject();
        w.WriteString("path", path.Text);
        w.WriteString("id", path.Id);
        w.WriteBoolean("exists", document is not null);
        w.WriteNumber("version", document?.Version ?? 0);
        // An absent document ends after "exists": false and "version": 0, the same 0 a
        // transaction's read set gives for it.
        if (document is not null)
        {
            w.WriteString("createTime", ValueCodec.FormatTimestamp(document.CreatedMicros));
            w.WriteString("updateTime", ValueCodec.FormatTimestamp(document.UpdatedMicros));
            w.WritePropertyName("fields");
            if (document.Json is not null)
            {
                // The writer doesn't check this text, so Json must already be one complete,
                // well-formed value or the whole response breaks.
                w.WriteRawValue(document.Json, skipInputValidation: true);
            }
            else
            {
                ValueCodec.WriteFields(w, document.Fields);
            }
        }

        w.WriteEndObject();
    }
}
