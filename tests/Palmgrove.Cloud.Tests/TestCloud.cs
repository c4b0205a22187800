using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Tests;

/// <summary>A signed-in test account.</summary>
internal sealed record Player(string Uid, string IdToken, string RefreshToken);

/// <summary>An answer of the server: its status and JSON body (an empty object when there was none).</summary>
internal sealed record Reply(int Status, JsonElement Body)
{
    public string? Code => Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("error", out var e) ? e.GetProperty("code").GetString() : null;

    public Dictionary<string, DocValue> Fields => ValueCodec.ReadFields(Body.GetProperty("fields"), null);

    public bool Exists => Body.GetProperty("exists").GetBoolean();

    public IReadOnlyList<string> Ids => Body.GetProperty("documents").EnumerateArray().Select(d => d.GetProperty("id").GetString()!).ToList();

    public override string ToString() => $"{Status} {Body}";
}

/// <summary>A test clock that moves only when told to.</summary>
internal sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>The real server on an ephemeral loopback port, with a temporary data folder removed at the end.</summary>
internal sealed class TestCloud : IAsyncDisposable
{
    private readonly bool ownsFolder;

    private TestCloud(CloudServer server, string folder, ManualClock clock, bool ownsFolder)
    {
        this.ownsFolder = ownsFolder;
        Server = server;
        Folder = folder;
        Clock = clock;
        Http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
    }

    public CloudServer Server { get; }
    public string Folder { get; }
    public ManualClock Clock { get; }
    public HttpClient Http { get; }

    public static async Task<TestCloud> StartAsync(bool testControls = true, TimeSpan? tokenLifetime = null, int maxScarfBytes = 64 * 1024, string? folder = null, Palmgrove.Cloud.Lobbies.RateLimit? lobbyRateLimit = null, Action<string>? log = null, Palmgrove.Cloud.Documents.DocumentLimits? documentLimits = null)
    {
        bool owns = folder is null;
        folder ??= NewFolder();
        var clock = new ManualClock();
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            DataDirectory = folder,
            Url = "http://127.0.0.1:0",
            Clock = clock,
            EnableTestControls = testControls,
            IdTokenLifetime = tokenLifetime ?? TimeSpan.FromHours(1),
            MaxScarfBytes = maxScarfBytes,
            FullSync = false,
            LobbyRateLimit = lobbyRateLimit ?? new Palmgrove.Cloud.Lobbies.RateLimit(1000, TimeSpan.FromSeconds(10)),
            Log = log,
            DocumentLimits = documentLimits ?? Palmgrove.Cloud.Documents.DocumentLimits.Default,
        });
        return new TestCloud(server, folder, clock, owns);
    }

    /// <summary>A fresh temporary folder name; a test that passes it to <see cref="StartAsync"/> removes it itself.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "palmgrove-cloud-test-" + Guid.NewGuid().ToString("N"));

    public async Task<Reply> SendAsync(HttpMethod method, string path, string? token = null, string? json = null, byte[]? bytes = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        if (json is not null)
        {
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        }
        else if (bytes is not null)
        {
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        }

        // As the game's client does: a large body waits for the go-ahead, so a refusal arrives as an answer
        // rather than as a connection closed under the upload.
        if (request.Content?.Headers.ContentLength > 64 * 1024)
        {
            request.Headers.ExpectContinue = true;
        }

        using var response = await Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        var body = text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json"
            ? JsonDocument.Parse(text).RootElement.Clone()
            : JsonDocument.Parse("{}").RootElement.Clone();
        return new Reply((int)response.StatusCode, body);
    }

    public Task<Reply> PostAsync(string path, string json, string? token = null) => SendAsync(HttpMethod.Post, path, token, json);

    public Task<Reply> GetAsync(string path, string? token) => SendAsync(HttpMethod.Get, "/v1/documents/" + path, token);

    public Task<Reply> CommitAsync(string? token, params string[] writes) => PostAsync("/v1/commit", "{\"writes\":[" + string.Join(",", writes) + "]}", token);

    public Task<Reply> QueryAsync(string? token, string json) => PostAsync("/v1/query", json, token);

    public async Task<Player> SignUpAsync()
    {
        var reply = await PostAsync("/v1/accounts/signUp", "{}");
        Assert.True(reply.Status == 200, $"sign-up failed: {reply}");
        return ToPlayer(reply);
    }

    /// <summary>Signs up and creates the player document with a name.</summary>
    public async Task<Player> NewPlayerAsync(string name)
    {
        var player = await SignUpAsync();
        var reply = await CommitAsync(player.IdToken, W.Create($"players/{player.Uid}", $$"""{"playerName":{{V.Str(name)}},"playerLevel":{{V.Int(1)}},"laurels":{{V.Int(0)}} }"""));
        Assert.True(reply.Status == 200, $"player creation failed: {reply}");
        return player;
    }

    /// <summary>
    /// Founds a club as the game does: the founder is given the founding cost, then one commit moves the founder in,
    /// pays it and creates the club (<paramref name="clubJson"/>, else a club of the founder with zero counters).
    /// </summary>
    public async Task<Reply> FoundAsync(Player founder, string founderName, string id = "los_tigres", string? clubJson = null, long paid = Palmgrove.Cloud.Rules.ClubRules.FoundingCost)
    {
        await GiveLaurelsAsync(founder, Palmgrove.Cloud.Rules.ClubRules.FoundingCost);
        clubJson ??= NewClub(founder.Uid, founderName);
        return await CommitAsync(founder.IdToken,
            W.Update($"players/{founder.Uid}", $$"""{"playerClub":{{V.Str(id)}},"laurels":{{V.Int(Palmgrove.Cloud.Rules.ClubRules.FoundingCost - paid)}} }"""),
            W.Create("clubs/" + id, clubJson));
    }

    /// <summary>Sets a player's balance as the operator: a player's own write can't raise it.</summary>
    public Task GiveLaurelsAsync(Player player, long laurels) =>
        Server.MergeDocumentAsync($"players/{player.Uid}", $$"""{"laurels":{{V.Int(laurels)}} }""");

    /// <summary>A new club's fields as the game writes them, stamped with the server's time.</summary>
    public static string NewClub(string owner, string member, string name = "Los Tigres") =>
        $$"""{"clubName":{{V.Str(name)}},"scarfImageUrl":{{V.Str("")}},"ownerId":{{V.Str(owner)}},"points":{{V.Int(0)}},"ranking":{{V.Int(0)}},"matchesPlayed":{{V.Int(0)}},"createdAt":{"serverTimestamp":true},"members":{{V.Arr(V.Str(member))}} }""";

    /// <summary>Puts a document straight into the database, as data from an older game version would be there.</summary>
    public void Plant(string path, string fieldsJson)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, "cloud.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO documents(path, parent, id, fields, version, created, updated) VALUES ($path, $parent, $id, $fields, 1000000, 0, 0)";
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$parent", path[..path.LastIndexOf('/')]);
        command.Parameters.AddWithValue("$id", path[(path.LastIndexOf('/') + 1)..]);
        command.Parameters.AddWithValue("$fields", fieldsJson);
        command.ExecuteNonQuery();
    }

    public static Player ToPlayer(Reply reply) =>
        new(reply.Body.GetProperty("uid").GetString()!, reply.Body.GetProperty("idToken").GetString()!, reply.Body.GetProperty("refreshToken").GetString()!);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        if (ownsFolder)
        {
            DeleteFolder(Folder);
        }
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}

/// <summary>Builders of typed wire values.</summary>
internal static class V
{
    public static string Int(long value) => $"{{\"integer\":{value}}}";
    public static string Dbl(double value) => $"{{\"double\":{value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}}}";
    public static string Str(string value) => $"{{\"string\":{JsonSerializer.Serialize(value)}}}";
    public static string Bool(bool value) => value ? "{\"boolean\":true}" : "{\"boolean\":false}";
    public static string Arr(params string[] items) => $"{{\"array\":[{string.Join(",", items)}]}}";
    public static string Map(string fields) => $"{{\"map\":{fields}}}";
}

/// <summary>Builders of commit writes.</summary>
internal static class W
{
    public static string Set(string path, string fields, bool merge = false, string? mask = null) =>
        $"{{\"op\":\"set\",\"path\":\"{path}\",\"fields\":{fields}{(merge ? ",\"merge\":true" : "")}{(mask is null ? "" : ",\"mask\":" + mask)}}}";
    public static string Update(string path, string fields, string? mask = null) =>
        $"{{\"op\":\"update\",\"path\":\"{path}\",\"fields\":{fields}{(mask is null ? "" : ",\"mask\":" + mask)}}}";
    public static string Create(string path, string fields) => $"{{\"op\":\"create\",\"path\":\"{path}\",\"fields\":{fields}}}";
    public static string Delete(string path) => $"{{\"op\":\"delete\",\"path\":\"{path}\"}}";
}

/// <summary>Typed comparison of stored fields: kinds must match, so 5 and 5.0 differ here.</summary>
internal static class Typed
{
    public static string Canon(IReadOnlyDictionary<string, DocValue> fields) =>
        "{" + string.Join(",", fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + ":" + Canon(f.Value))) + "}";

    public static string Canon(DocValue value) => value.Kind switch
    {
        ValueKind.Null => "null",
        ValueKind.Boolean => value.Boolean ? "true" : "false",
        ValueKind.Integer => "i" + value.Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ValueKind.Double => "d" + value.Double.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        ValueKind.Timestamp => "t" + value.TimestampMicros.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ValueKind.String => JsonSerializer.Serialize(value.Text),
        ValueKind.Array => "[" + string.Join(",", value.Items.Select(Canon)) + "]",
        _ => Canon(value.Fields),
    };

    public static string CanonJson(string fieldsJson) => Canon(ValueCodec.FieldsFromJson(fieldsJson));
}
