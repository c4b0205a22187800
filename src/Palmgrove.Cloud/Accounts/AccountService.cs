/*
 * Creates and finds accounts in SQLite and issues their sessions. Each session pairs a short
 * signed id token, checked by TokenSigner without a database read, with a random refresh token
 * that is stored as a hash and looked up on Refresh. Sign-up, linking and credential sign-in
 * follow one pattern: prepare the random values, do the reads and inserts inside one
 * database.WriteAsync call, then build the session with IssueSession once the write has succeeded.
 * Faults for tests sit in a dictionary in memory, apart from the stored accounts, and are
 * consulted through FaultOf and ThrowIfRefused.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Storage;

namespace Palmgrove.Cloud.Accounts;

/// <summary>
/// Accounts and sessions: anonymous sign-up, id tokens, refresh tokens (kept only as SHA-256 hashes), lookup,
/// sign-out, and linking or signing in with a provider credential taken from a verified identity token.
/// </summary>
internal sealed class AccountService(Database database, TokenSigner signer, CloudServerOptions options)
{
    /// <summary>
    /// The one provider id VerifyCredential lets through, compared exactly and with case.
    /// </summary>
    public const string GoogleProvider = "google.com";
    /// <summary>
    /// 62 letters and digits, used for uids (28 characters) and refresh tokens (48), so neither
    /// needs escaping in JSON or a URL.
    /// </summary>
    private const string UidAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    /// <summary>
    /// Stands for a null uid in the faults dictionary, which cannot hold a null key.
    /// </summary>
    private const string SignUpKey = "";
    /// <summary>
    /// Held in memory only, so a restart clears the faults. Requests may read it while a test sets
    /// a fault, hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, AccountFault> faults = new(StringComparer.Ordinal);

    /// <summary>
    /// Goes through the configured clock, so token times and expiry checks move together when a
    /// test replaces that clock.
    /// </summary>
    public DateTimeOffset Now => options.Clock.GetUtcNow();

    /// <summary>Sets the failure answered for <paramref name="uid"/> (null: for anonymous sign-up).</summary>
    public void SetFault(string? uid, AccountFault fault)
    {
        // None is stored as the absence of an entry, so the dictionary holds just the faults in
        // force.
        if (fault == AccountFault.None)
        {
            faults.TryRemove(uid ?? SignUpKey, out _);
        }
        else
        {
            faults[uid ?? SignUpKey] = fault;
        }
    }

    public AccountFault FaultOf(string? uid) => faults.TryGetValue(uid ?? SignUpKey, out var fault) ? fault : AccountFault.None;

    /// <summary>Throws the refusal matching a configured "deleted" or "disabled" fault; network faults are the caller's to answer.</summary>
    public void ThrowIfRefused(string uid)
    {
        // None and Network match no case and pass through without an exception.
        switch (FaultOf(uid))
        {
            case AccountFault.Deleted:
                throw new CloudException(404, "USER_NOT_FOUND", "There is no user with this id; it may have been deleted.");
            case AccountFault.Disabled:
                throw new CloudException(403, "USER_DISABLED", "This user has been disabled.");
        }
    }

    /// <summary>The uid of a valid id token.</summary>
    public string Authenticate(string idToken) => signer.VerifyIdToken(idToken, Now).Subject;

    public async Task<Session> SignUpAnonymousAsync(CancellationToken cancellation)
    {
        var uid = RandomNumberGenerator.GetString(UidAlphabet, 28);
        var refresh = NewRefreshToken();
        // The account and its first refresh token are inserted under the same transaction, so they
        // belong to one unit of work.
        await database.WriteAsync((connection, transaction, _) =>
        {
            InsertAccount(connection, transaction, new Account(uid, true, null, null, null));
            StoreRefreshToken(connection, transaction, refresh, uid);
            // WriteAsync expects a result from the callback; this one is ignored.
            return 0;
        }, cancellation).ConfigureAwait(false);
        // The plain refresh token leaves the service only in this session. The database has its
        // hash, so a lost token cannot be read back.
        return IssueSession(new Account(uid, true, null, null, null), refresh);
    }

    /// <summary>A new id token for a refresh token; 401 INVALID_REFRESH_TOKEN when unknown or signed out.</summary>
    public Session Refresh(string refreshToken)
    {
        using var reader = database.OpenReader();
        var connection = reader.Connection;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT uid FROM refresh_tokens WHERE hash = $hash";
        // The token is hashed the same way as when it was stored, so equal tokens meet on equal
        // hashes.
        command.Parameters.AddWithValue("$hash", Hash(refreshToken));
        // ExecuteScalar returns null when no row matches, which becomes the 401. Signing out
        // deletes the row, so a signed-out token and one that never existed look the same here.
        var uid = command.ExecuteScalar() as string ?? throw new CloudException(401, "INVALID_REFRESH_TOKEN", "The refresh token is unknown or was revoked by signing out.");
        ThrowIfRefused(uid);
        // Covers a refresh token row whose account row is missing.
        var account = Find(connection, uid) ?? throw new CloudException(404, "USER_NOT_FOUND", "There is no user with this id; it may have been deleted.");
        // The same refresh token is handed back with a fresh id token. Nothing is written, so a
        // client may repeat the call with the token it holds.
        return IssueSession(account, refreshToken);
    }

    public Account Lookup(string uid)
    {
        // Runs before the query, so a "deleted" fault answers 404 although the row is still in the
        // table.
        ThrowIfRefused(uid);
        using var reader = database.OpenReader();
        return Find(reader.Connection, uid) ?? throw new CloudException(404, "USER_NOT_FOUND", "There is no user with this id; it may have been deleted.");
    }

    /// <summary>
    /// Removes one session: other refresh tokens of the same account have rows of their own and
    /// stay. Id tokens already issued keep passing Authenticate until they expire, because that
    /// check does not read the database. An unknown token deletes 0 rows and is not an error.
    /// </summary>
    public Task SignOutAsync(string refreshToken, CancellationToken cancellation) =>
        database.WriteAsync((connection, transaction, _) =>
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = "DELETE FROM refresh_tokens WHERE hash = $hash";
            command.Parameters.AddWithValue("$hash", Hash(refreshToken));
            return command.ExecuteNonQuery();
        }, cancellation);

    /// <summary>
    /// Ties a provider credential to the caller's account. 409 CREDENTIAL_ALREADY_IN_USE when another account has
    /// it; 409 PROVIDER_ALREADY_LINKED when the caller already has a provider.
    /// </summary>
    public async Task<Session> LinkAsync(string uid, string providerId, string identityToken, CancellationToken cancellation)
    {
        ThrowIfRefused(uid);
        // Verified before the write starts, so a bad credential never opens a transaction.
        var claims = VerifyCredential(providerId, identityToken);
        var refresh = NewRefreshToken();
        var account = await database.WriteAsync((connection, transaction, _) =>
        {
            // The account and the credential's holder are read under the same transaction as the
            // update below, so the checks and the change rest on the same data.
            var current = Find(connection, uid, transaction) ?? throw new CloudException(404, "USER_NOT_FOUND", "There is no user with this id; it may have been deleted.");
            var holder = FindByProvider(connection, transaction, providerId, claims.Subject);
            // A holder equal to the caller is let through, which makes linking the same credential
            // twice succeed. This check comes first: a caller linked to S1 who presents S2, held
            // by someone else, gets CREDENTIAL_ALREADY_IN_USE and not PROVIDER_ALREADY_LINKED.
            if (holder is not null && holder.Uid != uid)
            {
                throw new CloudException(409, "CREDENTIAL_ALREADY_IN_USE", "This credential is already associated with a different user account.");
            }

            // With S1 stored, presenting S1 again passes and refreshes the email, while S2 is
            // refused. Comparing subjects alone is enough while VerifyCredential accepts a single
            // provider; a second one would need ProviderId compared too.
            if (current.ProviderId is not null && current.ProviderSubject != claims.Subject)
            {
                throw new CloudException(409, "PROVIDER_ALREADY_LINKED", "This account already has a credential of this provider.");
            }

            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            // The uid stays the same, so whatever is keyed by it remains with the account when it
            // stops being anonymous.
            command.CommandText = "UPDATE accounts SET anonymous = 0, email = $email, provider_id = $provider, provider_subject = $subject WHERE uid = $uid";
            // A SQLite parameter needs DBNull for a missing value; a plain null makes the command
            // throw.
            command.Parameters.AddWithValue("$email", (object?)claims.Email ?? DBNull.Value);
            command.Parameters.AddWithValue("$provider", providerId);
            command.Parameters.AddWithValue("$subject", claims.Subject);
            command.Parameters.AddWithValue("$uid", uid);
            command.ExecuteNonQuery();
            // Adds a session beside the existing ones: refresh tokens issued before the link are
            // not removed.
            StoreRefreshToken(connection, transaction, refresh, uid);
            // Built from the values just written, which saves reading the row again; keep it in
            // step with the UPDATE.
            return new Account(uid, false, claims.Email, providerId, claims.Subject);
        }, cancellation).ConfigureAwait(false);
        return IssueSession(account, refresh);
    }

    /// <summary>Signs in to the account holding the credential, making a new one when no account has it yet.</summary>
    public async Task<Session> SignInWithCredentialAsync(string providerId, string identityToken, CancellationToken cancellation)
    {
        var claims = VerifyCredential(providerId, identityToken);
        var refresh = NewRefreshToken();
        var account = await database.WriteAsync((connection, transaction, _) =>
        {
            // An account that is found is used as stored, including its email; the claims fill in
            // a new account only.
            var account = FindByProvider(connection, transaction, providerId, claims.Subject);
            if (account is null)
            {
                account = new Account(RandomNumberGenerator.GetString(UidAlphabet, 28), false, claims.Email, providerId, claims.Subject);
                InsertAccount(connection, transaction, account);
            }

            StoreRefreshToken(connection, transaction, refresh, account.Uid);
            return account;
        }, cancellation).ConfigureAwait(false);
        // The uid is known only after the lookup or insert, so the fault can't be checked any
        // earlier. Throwing here keeps the session from being issued.
        ThrowIfRefused(account.Uid);
        return IssueSession(account, refresh);
    }

    /// <summary>The identity stand-in: a signed identity token for an account name, for the given client id.</summary>
    public (string Token, string Email, string Subject) IssueIdentity(string accountName, string clientId)
    {
        var normalized = accountName.Trim().ToLowerInvariant();
        var email = normalized.Contains('@', StringComparison.Ordinal) ? normalized : normalized + "@palmgrove.local";
        // The subject depends on the email alone, so a name gets the same one on each call and
        // after a restart, which is what lets a later sign-in find its account. It is "id" plus
        // the first 30 of the hash's 64 hex digits, 32 characters in all.
        var subject = "id" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(email)))[..30];
        long now = Now.ToUnixTimeSeconds();
        var token = signer.SignIdentityToken(new TokenClaims(TokenSigner.IdentityIssuer, clientId, subject, now, now + (long)options.IdentityTokenLifetime.TotalSeconds, email));
        return (token, email, subject);
    }

    private TokenClaims VerifyCredential(string providerId, string identityToken)
    {
        if (providerId != GoogleProvider)
        {
            // The provider id is client text, so it is shortened before it goes into the message.
            throw CloudException.BadRequest($"Unknown provider '{Values.FieldPath.Shorten(providerId)}'; the only provider is '{GoogleProvider}'.");
        }

        // The audience must be WebClientId. A forged, expired or wrongly addressed token gives the
        // same INVALID_CREDENTIAL code.
        return signer.VerifyIdentityToken(identityToken, options.WebClientId, Now);
    }

    private Session IssueSession(Account account, string refreshToken)
    {
        long now = Now.ToUnixTimeSeconds();
        long lifetime = (long)options.IdTokenLifetime.TotalSeconds;
        // With a lifetime of one hour and now = 1000, the token expires at 4600 and the session
        // reports 3600 seconds. TokenSigner already refuses it at 4600 itself.
        var idToken = signer.SignIdToken(new TokenClaims(TokenSigner.IdTokenIssuer, TokenSigner.IdTokenAudience, account.Uid, now, now + lifetime, account.Email));
        return new Session(account, idToken, refreshToken, lifetime);
    }

    private static string NewRefreshToken() => RandomNumberGenerator.GetString(UidAlphabet, 48);

    /// <summary>
    /// Has no salt on purpose of lookup: the same token must give the same text for the equality
    /// queries on refresh_tokens. Changing the hash or its casing would orphan the stored rows and
    /// sign everyone out.
    /// </summary>
    private static string Hash(string refreshToken) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(refreshToken)));

    private void InsertAccount(SqliteConnection connection, SqliteTransaction transaction, Account account)
    {
        using var command = connection.CreateCommand();
        // Microsoft.Data.Sqlite refuses to run a command that lacks the connection's pending
        // transaction, so each command in a write sets it.
        command.Transaction = transaction;
        command.CommandText = """
            INSERT INTO accounts(uid, anonymous, email, provider_id, provider_subject, created)
            VALUES ($uid, $anonymous, $email, $provider, $subject, $created)
            """;
        command.Parameters.AddWithValue("$uid", account.Uid);
        command.Parameters.AddWithValue("$anonymous", account.IsAnonymous ? 1 : 0);
        command.Parameters.AddWithValue("$email", (object?)account.Email ?? DBNull.Value);
        command.Parameters.AddWithValue("$provider", (object?)account.ProviderId ?? DBNull.Value);
        command.Parameters.AddWithValue("$subject", (object?)account.ProviderSubject ?? DBNull.Value);
        // Milliseconds here, whereas token claims count in seconds; the two must not be compared
        // directly.
        command.Parameters.AddWithValue("$created", Now.ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Must run inside the caller's write. It only inserts, so an account can have several refresh
    /// tokens, one for each sign-in or link.
    /// </summary>
    private void StoreRefreshToken(SqliteConnection connection, SqliteTransaction transaction, string token, string uid)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO refresh_tokens(hash, uid, created) VALUES ($hash, $uid, $created)";
        command.Parameters.AddWithValue("$hash", Hash(token));
        command.Parameters.AddWithValue("$uid", uid);
        command.Parameters.AddWithValue("$created", Now.ToUnixTimeMilliseconds());
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// QueryAccount reads the columns by position, so this list and the one in SelectByProvider
    /// must keep the same order as its GetString and GetInt64 calls.
    /// </summary>
    private const string SelectByUid = "SELECT uid, anonymous, email, provider_id, provider_subject FROM accounts WHERE uid = $a";
    private const string SelectByProvider = "SELECT uid, anonymous, email, provider_id, provider_subject FROM accounts WHERE provider_id = $a AND provider_subject = $b";

    /// <summary>
    /// The transaction is null on the read-only paths, Refresh and Lookup; a write passes its own
    /// so that the query runs inside it.
    /// </summary>
    private static Account? Find(SqliteConnection connection, string uid, SqliteTransaction? transaction = null) =>
        QueryAccount(connection, transaction, SelectByUid, uid, null);

    private static Account? FindByProvider(SqliteConnection connection, SqliteTransaction? transaction, string providerId, string subject) =>
        QueryAccount(connection, transaction, SelectByProvider, providerId, subject);

    private static Account? QueryAccount(SqliteConnection connection, SqliteTransaction? transaction, string sql, string a, string? b)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("$a", a);
        // Only SelectByProvider has a second parameter; SelectByUid passes null and binds $a
        // alone.
        if (b is not null)
        {
            command.Parameters.AddWithValue("$b", b);
        }

        using var reader = command.ExecuteReader();
        // Takes the first row or gives null when there is none, leaving callers to choose between
        // an error and a new account. The anonymous flag is an integer, 0 for false, and the last
        // three columns may be NULL.
        return reader.Read()
            ? new Account(reader.GetString(0), reader.GetInt64(1) != 0, reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4))
            : null;
    }
}
