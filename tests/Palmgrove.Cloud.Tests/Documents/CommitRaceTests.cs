using System.Text.Json;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Seed;
using Palmgrove.Cloud.Storage;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Tests.Documents;

/// <summary>
/// A commit is worked out before the writer takes it; another commit that lands in between, changing something the
/// first one read, must leave it judged on the state it lands on. Each case lands commit A while commit B's rule is
/// being checked the first time, so the race happens on every run.
/// </summary>
public sealed class CommitRaceTests
{
    private const string Ana = "players/ana";

    // B spends 60 of Ana's laurels; its rule refuses a balance below the floor in config/floor (0 when absent).
    private const string Spend = """{"laurels":{"increment":{"integer":-60}}}""";

    public static TheoryData<string, string, int, string> Cases => new()
    {
        // A's write; B's answer; B's rule checks; the laurels and Bea's document after both.
        { W.Update(Ana, """{"laurels":{"integer":10}}"""), "403", 2, "10 -" },
        { W.Set("config/floor", """{"laurels":{"integer":50}}"""), "403", 2, "100 -" },
        { W.Set("players/bea", """{"laurels":{"integer":1}}"""), "200", 1, "40 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AWriteLandingMeanwhileIsSeenByTheRules(string write, string answer, int checks, string after)
    {
        await using var fixture = await Fixture.StartAsync();
        await fixture.PutAsync(Ana, """{"laurels":{"integer":100}}""");
        int checked_ = 0;
        DocumentStore.WriteCheck rule = (w, before, fields, reader) =>
        {
            // Everything B reads is read before A lands.
            long floor = WriteApplier.Lookup(reader.Get(DocumentPath.Document("config/floor"))?.Fields ?? DocValue.EmptyMap, FieldPath.Parse("laurels"))?.Integer ?? 0;
            if (Interlocked.Increment(ref checked_) == 1)
            {
                fixture.Store.CommitAsync(Parse(write), (_, _, _, _) => { }, default).GetAwaiter().GetResult();
            }

            if (WriteApplier.Lookup(fields!, FieldPath.Parse("laurels"))!.Integer < floor)
            {
                throw CloudException.Denied("Not enough laurels.");
            }
        };

        string got;
        try
        {
            await fixture.Store.CommitAsync(Parse(W.Update(Ana, Spend)), rule, default);
            got = "200";
        }
        catch (CloudException refused)
        {
            got = refused.Status.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Assert.Equal((answer, checks), (got, checked_));
        Assert.Equal(after, $"{fixture.Laurels(Ana)} {fixture.Laurels("players/bea")?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}");
    }

    [Fact]
    public async Task ACreateOfADocumentMadeMeanwhileIsRefused()
    {
        await using var fixture = await Fixture.StartAsync();
        int checked_ = 0;
        DocumentStore.WriteCheck rule = (_, _, _, _) =>
        {
            if (Interlocked.Increment(ref checked_) == 1)
            {
                fixture.Store.CommitAsync(Parse(W.Create(Ana, """{"laurels":{"integer":7}}""")), (_, _, _, _) => { }, default).GetAwaiter().GetResult();
            }
        };

        var refused = await Assert.ThrowsAsync<CloudException>(() => fixture.Store.CommitAsync(Parse(W.Create(Ana, """{"laurels":{"integer":1}}""")), rule, default));
        Assert.Equal(409, refused.Status);
        Assert.Equal(7, fixture.Laurels(Ana));
    }

    private static CommitRequest Parse(string write)
    {
        using var json = JsonDocument.Parse("{\"writes\":[" + write + "]}");
        return RequestParser.ParseCommit(json.RootElement);
    }

    private sealed class Fixture : IAsyncDisposable
    {
        private readonly string folder;
        private readonly Database database;

        private Fixture(string folder)
        {
            this.folder = folder;
            Directory.CreateDirectory(folder);
            database = new Database(folder, fullSync: false);
            Store = new DocumentStore(database, TimeProvider.System, DocumentLimits.Default, null);
        }

        public DocumentStore Store { get; }

        public static Task<Fixture> StartAsync() => Task.FromResult(new Fixture(TestCloud.NewFolder()));

        public Task PutAsync(string path, string fields) => SeedData.PutAsync(database, TimeProvider.System, path, fields, default);

        public long? Laurels(string path) =>
            Store.Get(DocumentPath.Document(path)) is { } document ? WriteApplier.Lookup(document.Fields, FieldPath.Parse("laurels"))!.Integer : null;

        public ValueTask DisposeAsync()
        {
            database.Dispose();
            TestCloud.DeleteFolder(folder);
            return ValueTask.CompletedTask;
        }
    }
}
