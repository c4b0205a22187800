/*
 * Turns account requests into calls on AccountService and writes the results as JSON. The usual
 * path is to find the uid, from the bearer token or a refresh token, let DroppedAsync end the
 * request if a network fault is set for it, then call the service and answer through
 * WriteSessionAsync or WriteUser. Refusals are thrown as CloudException, not written here. One
 * quota gate is shared by anonymous sign-up and credential sign-in, while accounts, tokens and
 * faults are kept by AccountService. Two handlers serve tests: one issues signed identity tokens,
 * the other sets faults.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Accounts;

/// <summary>The accounts service, the identity stand-in and the test fault switch over HTTP.</summary>
internal sealed class AccountEndpoints(AccountService accounts, CloudServerOptions options)
{
    /// <summary>
    /// Matches the 4096-character limit in TokenSigner's Verify; raising only one of the two leaves
    /// the other as the effective limit.
    /// </summary>
    private const int TokenLength = 4096;
    /// <summary>
    /// Shared by SignUpAsync and SignInWithCredentialAsync, since either of them can create an
    /// account.
    /// </summary>
    private readonly QuotaGate signUps = new("account sign-ups", options.SignUpQuota, options.Clock, CloudException.RateLimited);

    public async Task SignUpAsync(HttpContext context)
    {
        // The gate comes first, so a sign-up it refuses never reaches the database.
        signUps.Take(context, null);
        // A null uid selects the fault set for anonymous sign-up, as no account exists yet.
        // Checking before the service call means that a dropped sign-up leaves no account behind.
        if (await DroppedAsync(context, null).ConfigureAwait(false))
        {
            return;
        }

        await WriteSessionAsync(context, await accounts.SignUpAnonymousAsync(context.RequestAborted).ConfigureAwait(false)).ConfigureAwait(false);
    }

    public async Task RefreshAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "refreshToken");
        var refresh = JsonIo.RequireString(body.RootElement, "refreshToken", TokenLength);
        // The service has to run before the drop check here, because the uid is known only once
        // the refresh token has been looked up. An unknown token is therefore answered with 401
        // and never reaches the fault check.
        var session = accounts.Refresh(refresh);
        if (await DroppedAsync(context, session.Account.Uid).ConfigureAwait(false))
        {
            return;
        }

        await WriteSessionAsync(context, session).ConfigureAwait(false);
    }

    public async Task LookupAsync(HttpContext context)
    {
        // Throws 401 before any fault is considered, so a fault set for a uid shows only to a
        // caller who proves to be that uid.
        var uid = RequireCaller(context);
        if (await DroppedAsync(context, uid).ConfigureAwait(false))
        {
            return;
        }

        var account = accounts.Lookup(uid);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("user");
            WriteUser(w, account);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task SignOutAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "refreshToken");
        // The refresh token in the body is enough to sign out; no bearer token is read. A token
        // that is already gone deletes nothing and still gets the 200 answer, so a client can
        // repeat the call.
        await accounts.SignOutAsync(JsonIo.RequireString(body.RootElement, "refreshToken", TokenLength), context.RequestAborted).ConfigureAwait(false);
        await JsonIo.WriteAsync(context, 200, w => { w.WriteStartObject(); w.WriteEndObject(); }).ConfigureAwait(false);
    }

    public async Task LinkAsync(HttpContext context)
    {
        var uid = RequireCaller(context);
        var (provider, token) = await ReadCredentialAsync(context).ConfigureAwait(false);
        // Must stay ahead of LinkAsync: a client that sees the connection drop can retry, knowing
        // that the account was not changed.
        if (await DroppedAsync(context, uid).ConfigureAwait(false))
        {
            return;
        }

        await WriteSessionAsync(context, await accounts.LinkAsync(uid, provider, token, context.RequestAborted).ConfigureAwait(false)).ConfigureAwait(false);
    }

    public async Task SignInWithCredentialAsync(HttpContext context)
    {
        // Taken before the body is read, so a request with a malformed body or a bad credential
        // has already passed through the gate.
        signUps.Take(context, null);
        var (provider, token) = await ReadCredentialAsync(context).ConfigureAwait(false);
        await WriteSessionAsync(context, await accounts.SignInWithCredentialAsync(provider, token, context.RequestAborted).ConfigureAwait(false)).ConfigureAwait(false);
    }

    public async Task IssueIdentityAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "account", "clientId");
        var name = JsonIo.RequireString(body.RootElement, "account", 64).Trim();
        // Checked after trimming, so a name of blanks only has length 0 and is refused. At most
        // one '@' may appear because IssueIdentity takes a name containing one as a complete
        // email: "ana" and "ana@example" pass, "a@b@c" does not.
        if (name.Length == 0 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+' or '@') || name.Count(c => c == '@') > 1)
        {
            throw CloudException.BadRequest("An account name is 1 to 64 characters of letters, digits and . _ - + @.");
        }

        // Without a clientId the token is made for WebClientId, the one audience that linking and
        // sign-in accept. Naming another client yields a properly signed token which those two
        // calls answer with INVALID_CREDENTIAL.
        var clientId = JsonIo.OptionalString(body.RootElement, "clientId", 256) ?? options.WebClientId;
        var (token, email, subject) = accounts.IssueIdentity(name, clientId);
        await JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("idToken", token);
            w.WriteString("email", email);
            w.WriteString("subject", subject);
            w.WriteNumber("expiresIn", (long)options.IdentityTokenLifetime.TotalSeconds);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task SetFaultAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "uid", "fault");
        // May be absent; the fault then applies to anonymous sign-up instead of to a user.
        var uid = JsonIo.OptionalString(body.RootElement, "uid", 128);
        var fault = JsonIo.RequireString(body.RootElement, "fault", 16) switch
        {
            "none" => AccountFault.None,
            "network" => AccountFault.Network,
            "deleted" => AccountFault.Deleted,
            "disabled" => AccountFault.Disabled,
            _ => throw CloudException.BadRequest("'fault' is none, network, deleted or disabled."),
        };
        // Replaces an earlier fault for the same uid, and "none" clears it.
        accounts.SetFault(uid, fault);
        await JsonIo.WriteAsync(context, 200, w => { w.WriteStartObject(); w.WriteEndObject(); }).ConfigureAwait(false);
    }

    private string RequireCaller(HttpContext context) =>
        RequestContext.Caller(context, accounts) ?? throw CloudException.Unauthenticated("Sign in first: send 'Authorization: Bearer <id token>'.");

    private static async Task<(string Provider, string Token)> ReadCredentialAsync(HttpContext context)
    {
        using var body = await JsonIo.ReadBodyAsync(context, 16 * 1024).ConfigureAwait(false);
        JsonIo.OnlyKeys(body.RootElement, "providerId", "idToken");
        // Both strings are taken out while the document is still open; it is disposed when this
        // method returns.
        return (JsonIo.RequireString(body.RootElement, "providerId", 64), JsonIo.RequireString(body.RootElement, "idToken", TokenLength));
    }

    // A "network" fault drops the connection without an answer, which a client sees as an unreachable service.
    private async Task<bool> DroppedAsync(HttpContext context, string? uid)
    {
        // Only the network fault is handled here. Deleted and disabled return false and are left
        // to AccountService.ThrowIfRefused, which answers with a status code.
        if (accounts.FaultOf(uid) != AccountFault.Network)
        {
            return false;
        }

        await context.Response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        context.Abort();
        // True tells the caller to return at once: the connection is aborted and nothing more may
        // be written to the response.
        return true;
    }

    /// <summary>
    /// Shared by sign-up, refresh, link and credential sign-in, so a change to these fields reaches
    /// the clients of all four.
    /// </summary>
    private static Task WriteSessionAsync(HttpContext context, Session session) =>
        JsonIo.WriteAsync(context, 200, w =>
        {
            w.WriteStartObject();
            w.WriteString("uid", session.Account.Uid);
            w.WriteString("idToken", session.IdToken);
            w.WriteString("refreshToken", session.RefreshToken);
            w.WriteNumber("expiresIn", session.ExpiresInSeconds);
            w.WritePropertyName("user");
            WriteUser(w, session.Account);
            w.WriteEndObject();
        });

    private static void WriteUser(Utf8JsonWriter w, Account account)
    {
        w.WriteStartObject();
        w.WriteString("uid", account.Uid);
        w.WriteBoolean("isAnonymous", account.IsAnonymous);
        if (account.Email is null)
        {
            w.WriteNull("email");
        }
        else
        {
            w.WriteString("email", account.Email);
        }

        // Holds no entry for an account without a provider and one entry otherwise, since an
        // account has room for a single provider.
        w.WriteStartArray("providers");
        if (account.ProviderId is not null)
        {
            w.WriteStartObject();
            w.WriteString("providerId", account.ProviderId);
            // This inner "uid" is the provider's subject, not the account's uid written above.
            w.WriteString("uid", account.ProviderSubject);
            // A null email is written as JSON null by this overload, so the property is present
            // either way.
            w.WriteString("email", account.Email);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }
}
