using System.Text.Json;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services;

/// <summary>
/// The accounts service of a World: the current user, anonymous sign-up, token refresh, reload, sign-out,
/// provider sign-in and linking. The session (user id and refresh token) is kept in the data folder so
/// the next run starts with the same account; the file is readable by its owner only.
/// </summary>
public sealed class CloudAuth
{
    const string SessionFile = "cloud-session.json";
    static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(1);

    readonly World world;
    readonly CloudHttp http;
    string? idToken;
    string? refreshToken;
    DateTime idTokenExpiresUtc;

    internal CloudAuth(World world, CloudHttp http)
    {
        this.world = world;
        this.http = http;
        LoadSession();
    }

    /// <summary>The signed-in user, or null.</summary>
    public CloudUser? CurrentUser { get; private set; }

    /// <summary>Raised on the main thread whenever the current user changes (sign-in, sign-out).</summary>
    public event Action<CloudUser?>? StateChanged;

    /// <summary>Checks that the services answer.</summary>
    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        try
        {
            await http.SendAsync(HttpMethod.Get, "v1/health", null, null);
            return DependencyStatus.Available;
        }
        catch (CloudException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    public async Task<CloudUser> SignInAnonymouslyAsync()
    {
        var answer = await http.SendAsync(HttpMethod.Post, "v1/accounts/signUp", w => { w.WriteStartObject(); w.WriteEndObject(); }, null);
        return TakeSession(answer);
    }

    /// <summary>A valid id token for the current user, refreshed when <paramref name="forceRefresh"/> or close to expiry.</summary>
    public async Task<string> GetIdTokenAsync(bool forceRefresh = false)
    {
        if (CurrentUser is null || refreshToken is null)
        {
            throw new CloudException(401, "NO_CURRENT_USER", "Nobody is signed in.");
        }
        if (!forceRefresh && idToken is not null && world.WallClock.UtcNow < idTokenExpiresUtc - RefreshMargin)
        {
            return idToken;
        }
        var token = refreshToken;
        var answer = await http.SendAsync(HttpMethod.Post, "v1/accounts/token", w =>
        {
            w.WriteStartObject();
            w.WriteString("refreshToken", token);
            w.WriteEndObject();
        }, null);
        TakeSession(answer);
        return idToken!;
    }

    /// <summary>Reads the current user again from the service (fails with USER_NOT_FOUND / USER_DISABLED for a gone account).</summary>
    public async Task<CloudUser> ReloadAsync()
    {
        var token = await TokenOrThrowAsync();
        var answer = await http.SendAsync(HttpMethod.Get, "v1/accounts/lookup", null, token);
        var user = ReadUser(answer.GetProperty("user"));
        SetUser(user);
        return user;
    }

    /// <summary>Forgets the session on this device; the service is told so the refresh token stops working.</summary>
    public void SignOut()
    {
        var token = refreshToken;
        idToken = null;
        refreshToken = null;
        SetUser(null);
        DeleteSession();
        if (token is not null)
        {
            // Best effort: an offline sign-out still signs out locally.
            _ = http.SendAsync(HttpMethod.Post, "v1/accounts/signOut", w =>
            {
                w.WriteStartObject();
                w.WriteString("refreshToken", token);
                w.WriteEndObject();
            }, null).ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
        }
    }

    public async Task<CloudUser> SignInWithCredentialAsync(AuthCredential credential)
    {
        var answer = await http.SendAsync(HttpMethod.Post, "v1/accounts/signInWithCredential", w => WriteCredential(w, credential), null);
        return TakeSession(answer);
    }

    /// <summary>Links a provider to the current (anonymous) account; CREDENTIAL_ALREADY_IN_USE when another account has it.</summary>
    public async Task<CloudUser> LinkWithCredentialAsync(AuthCredential credential)
    {
        var token = await TokenOrThrowAsync();
        var answer = await http.SendAsync(HttpMethod.Post, "v1/accounts/link", w => WriteCredential(w, credential), token);
        return TakeSession(answer);
    }

    /// <summary>
    /// The stand-in for a phone's account chooser: asks the service's identity page for a signed identity token
    /// of the account named <paramref name="accountName"/>, for <paramref name="clientId"/> (by default this game's web client id).
    /// </summary>
    public async Task<string> RequestIdentityTokenAsync(string accountName, string? clientId = null)
    {
        var audience = clientId ?? http.Settings.WebClientId;
        var answer = await http.SendAsync(HttpMethod.Post, "v1/identity/token", w =>
        {
            w.WriteStartObject();
            w.WriteString("account", accountName);
            w.WriteString("clientId", audience);
            w.WriteEndObject();
        }, null);
        return answer.GetProperty("idToken").GetString() ?? throw new CloudException(500, "BAD_RESPONSE", "No identity token came back.");
    }

    /// <summary>The id token for a request, or null when nobody is signed in (the service then treats the caller as anonymous).</summary>
    internal async Task<string?> TokenForRequestAsync() => CurrentUser is null ? null : await GetIdTokenAsync();

    async Task<string> TokenOrThrowAsync() => await GetIdTokenAsync();

    static void WriteCredential(Utf8JsonWriter w, AuthCredential credential)
    {
        w.WriteStartObject();
        w.WriteString("providerId", credential.ProviderId);
        w.WriteString("idToken", credential.IdToken);
        w.WriteEndObject();
    }

    CloudUser TakeSession(JsonElement answer)
    {
        idToken = answer.GetProperty("idToken").GetString();
        refreshToken = answer.GetProperty("refreshToken").GetString();
        idTokenExpiresUtc = world.WallClock.UtcNow + TimeSpan.FromSeconds(answer.GetProperty("expiresIn").GetInt64());
        var user = ReadUser(answer.GetProperty("user"));
        SetUser(user);
        SaveSession();
        return user;
    }

    static CloudUser ReadUser(JsonElement json)
    {
        var providers = new List<UserInfo>();
        if (json.TryGetProperty("providers", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in list.EnumerateArray())
            {
                providers.Add(new UserInfo(p.GetProperty("providerId").GetString() ?? "", p.GetProperty("uid").GetString() ?? "", p.TryGetProperty("email", out var e) ? e.GetString() : null));
            }
        }
        return new CloudUser(
            json.GetProperty("uid").GetString() ?? throw new CloudException(500, "BAD_RESPONSE", "The user has no id."),
            json.TryGetProperty("isAnonymous", out var anon) && anon.GetBoolean(),
            json.TryGetProperty("email", out var email) && email.ValueKind == JsonValueKind.String ? email.GetString() : null,
            providers);
    }

    void SetUser(CloudUser? user)
    {
        var changed = CurrentUser?.UserId != user?.UserId;
        CurrentUser = user;
        if (changed)
        {
            StateChanged?.Invoke(user);
        }
    }

    string SessionPath => Path.Combine(world.DataPath, SessionFile);

    void SaveSession()
    {
        if (CurrentUser is null || refreshToken is null)
        {
            return;
        }
        try
        {
            var json = JsonSerializer.Serialize(new StoredSession(CurrentUser.UserId, CurrentUser.IsAnonymous, CurrentUser.Email, refreshToken));
            AtomicFile.WriteAllText(SessionPath, json);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(SessionPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, "The sign-in session can't be kept on this device: " + ex.Message);
        }
    }

    void LoadSession()
    {
        try
        {
            if (!File.Exists(SessionPath))
            {
                return;
            }
            var stored = JsonSerializer.Deserialize<StoredSession>(File.ReadAllText(SessionPath));
            if (stored is { UserId.Length: > 0, RefreshToken.Length: > 0 })
            {
                refreshToken = stored.RefreshToken;
                CurrentUser = new CloudUser(stored.UserId, stored.IsAnonymous, stored.Email, Array.Empty<UserInfo>());
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            world.Log.Write(LogLevel.Warning, "The stored sign-in session can't be read and is ignored: " + ex.Message);
        }
    }

    void DeleteSession()
    {
        try
        {
            File.Delete(SessionPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Warning, "The stored sign-in session can't be removed: " + ex.Message);
        }
    }

    sealed record StoredSession(string UserId, bool IsAnonymous, string? Email, string RefreshToken);
}
