/*
 * Runs the server as a separate process, kills it while four writers are committing, and checks
 * the data after a restart. The folder goes through three server runs: one to sign up, one for the
 * burst and one to read back. Between the first two, PlantFriendsToBe writes the documents that
 * the friend commits depend on straight into the database. Each field is computed from the
 * document id, so the readback can rebuild what a whole document must look like. The session from
 * the first run is used throughout, so its token has to outlive the restarts.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Palmgrove.Cloud.Tests.Host;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Tests.Durability;

/// <summary>palmgrove-cloud killed with SIGKILL in the middle of a write burst keeps every acknowledged write whole.</summary>
public sealed class CrashTests
{
    [Fact]
    public async Task EveryAcknowledgedWriteSurvivesAKillMidBurst()
    {
        var folder = TestCloud.NewFolder();
        // Non-null only while a started process still needs stopping. Each stop below sets it back
        // to null, so the finally block doesn't stop the same process twice.
        Process? host = null;
        try
        {
            (host, var address) = await HostProcess.StartAsync(folder);
            JsonElement session;
            using (var first = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) })
            {
                session = await PostAsync(first, "/v1/accounts/signUp", "{}", null);
            }

            var uid = session.GetProperty("uid").GetString()!;
            var token = session.GetProperty("idToken").GetString()!;

            // Friend documents are written only on a friend request, and name the friend as its player document
            // does: the requests and players of every key a writer can reach are put in beforehand.
            await HostProcess.StopAsync(host);
            host = null;
            PlantFriendsToBe(folder, uid);
            (host, address) = await HostProcess.StartAsync(folder);
            // Each start reports its own address, so a client made for an earlier run can't be
            // reused.
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };

            // Four writers; each commit writes a pair of friend documents, every field derived from one number, so a
            // torn or half-applied commit shows. A commit counts once the server answered 200.
            var acknowledged = new ConcurrentBag<string>();
            // Keeps the reply text of a refused commit, so that the wait below fails at once with
            // the server's reason instead of running into its 30 second limit.
            var refused = new ConcurrentBag<string>();
            using var killed = new CancellationTokenSource();
            async Task Writer(int writer)
            {
                for (int i = 0; !killed.IsCancellationRequested; i++)
                {
                    // The writer number in the key keeps the four from ever writing the same
                    // document.
                    var key = $"w{writer}n{i}";
                    var body = "{\"writes\":[" + Friend(uid, key + "a") + "," + Friend(uid, key + "b") + "]}";
                    try
                    {
                        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/commit") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
                        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                        using var response = await http.SendAsync(request);
                        if (!response.IsSuccessStatusCode)
                        {
                            refused.Add(await response.Content.ReadAsStringAsync());
                            return;
                        }

                        // Added only once a success reply is in hand. A commit whose reply was
                        // lost in the kill may be stored or not; the test allows either, as long
                        // as both halves agree.
                        acknowledged.Add(key);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        // A broken connection or a timeout is how the kill looks from this side,
                        // so it ends the writer without failing the test.
                        return;
                    }
                }
            }

            var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() => Writer(w))).ToArray();
            var deadline = Stopwatch.StartNew();
            // Waits for 300 acknowledged commits, so that the kill hits a server that is busy and
            // has much to lose.
            while (acknowledged.Count < 300)
            {
                Assert.True(refused.IsEmpty, $"the server refused a write of the burst: {refused.FirstOrDefault()}");
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), $"the burst got only {acknowledged.Count} writes through in 30 s");
                await Task.Delay(5);
            }

            // The kill comes before the cancellation: the other way round the writers could run
            // dry first, and the server would die idle.
            host.Kill();
            killed.Cancel();
            // After this no writer can add a key, so the set taken below is final.
            await Task.WhenAll(writers);
            // The old process must be gone before another one opens the same database.
            await host.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            host.Dispose();
            host = null;
            var acknowledgedBeforeKill = acknowledged.ToHashSet();

            (host, address) = await HostProcess.StartAsync(folder);
            using var after = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            var stored = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // An empty page stands for the first read and null for the end. At least 600 documents
            // are expected, and a fast burst may pass the 1000 that fit in one page.
            for (string? page = ""; page is not null;)
            {
                using var list = await GetAsync(after, $"/v1/documents/players/{uid}/friends?pageSize=1000{(page.Length > 0 ? "&pageToken=" + page : "")}", token);
                foreach (var document in list.RootElement.GetProperty("documents").EnumerateArray())
                {
                    // Clone detaches the fields from the JsonDocument, which is disposed at the
                    // end of each turn.
                    stored[document.GetProperty("id").GetString()!] = document.GetProperty("fields").Clone();
                }

                page = list.RootElement.TryGetProperty("nextPageToken", out var next) ? next.GetString() : null;
            }

            foreach (var key in acknowledgedBeforeKill)
            {
                Assert.True(stored.ContainsKey(key + "a") && stored.ContainsKey(key + "b"), $"acknowledged write {key} was lost");
            }

            // Goes over all stored documents, including those from commits that were never
            // acknowledged, since these must be whole or absent too.
            foreach (var (id, fields) in stored)
            {
                // Swaps the last letter to find the partner: w2n17a belongs with w2n17b.
                var pair = id[..^1] + (id[^1] == 'a' ? "b" : "a");
                Assert.True(stored.ContainsKey(pair), $"{id} is there without the other half of its commit");
                // Both sides are brought to one canonical form, so the comparison is about values
                // and not about how the JSON was written.
                Assert.Equal(Typed.CanonJson(FriendFields(id)), Typed.Canon(ValueCodec.ReadFields(fields, null)));
            }
        }
        finally
        {
            if (host is not null)
            {
                await HostProcess.StopAsync(host);
            }

            TestCloud.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Limits how far each writer can count, as later keys have no friend request. One writer alone
    /// could make the 300 awaited commits and stay well within it.
    /// </summary>
    private const int KeysPerWriter = 2000;

    /// <summary>
    /// Needs the server stopped, as it writes to the database directly. One transaction covers all
    /// 32,000 rows (4 writers, 2000 keys, 2 halves, 2 documents each), which spares a commit to
    /// disk for each row.
    /// </summary>
    private static void PlantFriendsToBe(string folder, string uid)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "cloud.db")};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO documents(path, parent, id, fields, version, created, updated) VALUES ($path, $parent, $id, $fields, 1, 0, 0)";
        var path = command.Parameters.Add("$path", Microsoft.Data.Sqlite.SqliteType.Text);
        var parent = command.Parameters.Add("$parent", Microsoft.Data.Sqlite.SqliteType.Text);
        var documentId = command.Parameters.Add("$id", Microsoft.Data.Sqlite.SqliteType.Text);
        var fields = command.Parameters.Add("$fields", Microsoft.Data.Sqlite.SqliteType.Text);
        // Reuses one command and only swaps its parameter values. The path is derived from the
        // collection and the id, so the three columns always agree.
        void Put(string collection, string id, string json)
        {
            (path.Value, parent.Value, documentId.Value, fields.Value) = (collection + "/" + id, collection, id, json);
            command.ExecuteNonQuery();
        }

        for (int writer = 0; writer < 4; writer++)
        {
            for (int i = 0; i < KeysPerWriter; i++)
            {
                foreach (var half in new[] { "a", "b" })
                {
                    var id = $"w{writer}n{i}{half}";
                    Put($"players/{uid}/friendRequests", id, "{}");
                    // Name, level and club must follow the same formulas as FriendFields, because
                    // a friend document has to match the player it names.
                    Put("players", id, $$"""{"playerName":{{V.Str("name-" + id)}},"playerLevel":{{V.Int(id.Length)}},"playerClub":{{V.Str(string.Concat(Enumerable.Repeat(id, 30)))}} }""");
                }
            }
        }

        // Without this call, disposing the transaction would roll all the rows back.
        transaction.Commit();
    }

    private static string Friend(string uid, string id) =>
        $"{{\"op\":\"set\",\"path\":\"players/{uid}/friends/{id}\",\"fields\":{FriendFields(id)}}}";

    /// <summary>
    /// The single source for a friend's fields, used both to write them and to check them after the
    /// crash. For w0n0a the level is 5, the length of the id, and the club is the id 30 times over,
    /// 150 characters.
    /// </summary>
    private static string FriendFields(string id) =>
        $$"""{"friendUID":{{V.Str(id)}},"friendName":{{V.Str("name-" + id)}},"friendLevel":{{V.Int(id.Length)}},"friendClub":{{V.Str(string.Concat(Enumerable.Repeat(id, 30)))}} }""";

    /// <summary>
    /// Sends no Authorization header when the token is null, as sign-up needs. A failed reply fails
    /// the test with the server's text.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient http, string path, string json, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it, after cloning whatever it wants
    /// to keep.
    /// </summary>
    private static async Task<JsonDocument> GetAsync(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return JsonDocument.Parse(text);
    }
}
