/*
 * Checks the cloud client against a test server: typed values, error codes, the stored session,
 * transactions and paged queries. Each test starts its own server, connects a world to it, signs
 * in anonymously and makes its client calls through the world's RunAsync. Sign-in comes first
 * because the user's id names the player document that most of the tests work on. Failures reach
 * the test as a CloudException, whose Status, Code and IsNetworkFailure tell a refusal by the
 * service from a service that can't be reached.
 */
using Palmgrove.Platform.Services;

namespace Palmgrove.Platform.Tests.Services;

public sealed class CloudClientTests
{
    [Fact]
    public async Task ValuesComeBackWithTheirTypes()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var user = await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var doc = services.Database.Collection("players").Document(user.UserId);

        // The reads below check what these types turn into: whole numbers come back as long and
        // fractions as double, even where an int or a float was written.
        await w.RunAsync(() => doc.SetAsync(new Dictionary<string, object?>
        {
            ["playerName"] = "Ñandú ¿?",
            ["playedMatches"] = 7,
            ["playerLevel"] = 1L,
            ["maleGender"] = true,
            ["quads"] = new[] { "quad_clasico" },
            ["customization"] = new Dictionary<string, object?> { ["scaleSlider"] = 0.74f, ["headScale"] = new Dictionary<string, object?> { ["x"] = 1.0, ["y"] = 2, ["z"] = 3.5 } },
        }));
        var snap = await w.RunAsync(() => doc.GetSnapshotAsync());

        Assert.True(snap.Exists);
        Assert.Equal("Ñandú ¿?", snap.GetValue<string>("playerName"));
        Assert.IsType<long>(snap.ToDictionary()!["playedMatches"]);
        Assert.Equal(7, snap.GetValue<int>("playedMatches"));
        Assert.True(snap.GetValue<bool>("maleGender"));
        Assert.Equal(new[] { "quad_clasico" }, snap.GetValue<List<string>>("quads"));
        // Dots in a field name step into nested maps. The float 0.74 comes back as a double, so it
        // is compared after narrowing, to five decimals.
        Assert.IsType<double>(snap.GetValue<object>("customization.scaleSlider"));
        Assert.Equal(0.74f, snap.GetValue<float>("customization.scaleSlider"), 5);
        Assert.Equal(2L, snap.GetValue<object>("customization.headScale.y"));
        Assert.True(snap.ContainsField("customization.headScale.z"));
        Assert.False(snap.ContainsField("customization.hipsScale"));
        Assert.False(snap.TryGetValue<int>("playerName", out _));
    }

    [Fact]
    public async Task ErrorsCarryTheServiceCodeAndAnUnreachableServiceIsANetworkFailure()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());

        // Signing in creates no player document and UpdateAsync needs an existing one, so this
        // fails with NOT_FOUND.
        var missing = await Assert.ThrowsAsync<CloudException>(() => w.RunAsync(() => services.Database.Document("players/" + services.Auth.CurrentUser!.UserId).UpdateAsync("playedMatches", 1)));
        Assert.Equal("NOT_FOUND", missing.Code);
        var denied = await Assert.ThrowsAsync<CloudException>(() => w.RunAsync(() => services.Database.Document("config/app_version").SetAsync(new Dictionary<string, object?> { ["min_supported_version"] = 0 })));
        Assert.Equal(403, denied.Status);

        using var offline = new TestWorld("offline");
        // Nothing is expected to answer here; the timeout limits the wait to two seconds if the
        // connection isn't refused at once.
        var nowhere = CloudServices.Configure(offline.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });
        var unreachable = await Assert.ThrowsAsync<CloudException>(() => offline.RunAsync(() => nowhere.Auth.SignInAnonymouslyAsync()));
        Assert.True(unreachable.IsNetworkFailure);
    }

    [Fact]
    public async Task AWriteTooLargeForTheServiceIsRefusedAsTooLargeNotAsAnUnreachableService()
    {
        // Over a real socket: what is proved is the answer arriving before the upload breaks the pipe.
        await using var cloud = await TestCloudServer.StartAsync(loopback: true);
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var user = await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var doc = services.Database.Document("players/" + user.UserId);
        // These 16,777,216 characters take one byte each in UTF-8, so the request body comes to
        // more than 16 MiB.
        var huge = new string('x', 16 * 1024 * 1024);

        // The service answers long before the upload would be through; a few tries give the closed-connection race its chance.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var refused = await Assert.ThrowsAsync<CloudException>(() => w.RunAsync(() => doc.SetAsync(new Dictionary<string, object?> { ["playerName"] = huge })));
            // A connection closed in mid-upload could surface as a network failure; comparing all
            // three values shows that the service's own answer got through.
            Assert.Equal((413, "PAYLOAD_TOO_LARGE", false), (refused.Status, refused.Code, refused.IsNetworkFailure));
        }
    }

    [Fact]
    public async Task TheSessionOutlivesTheDeviceRunAndSignOutEndsIt()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        // Both worlds use this folder, one after the other, so the second can pick up the session
        // file the first leaves behind.
        var folder = Directory.CreateTempSubdirectory("session").FullName;
        string uid;
        using (var first = new TestWorld(dataPath: folder))
        {
            var services = cloud.Connect(first.World);
            uid = (await first.RunAsync(() => services.Auth.SignInAnonymouslyAsync())).UserId;
        }
        var sessionFile = Path.Combine(folder, "cloud-session.json");
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the file. Windows has no Unix file modes and the
            // call would throw there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(sessionFile));
        }

        using (var second = new TestWorld(dataPath: folder))
        {
            var services = cloud.Connect(second.World);
            // No sign-in is made in this world; the user must be restored from the folder by the
            // time Connect returns.
            Assert.Equal(uid, services.Auth.CurrentUser?.UserId);
            // A forced refresh asks for a new token, so the restored session has to work and not
            // merely be readable.
            await second.RunAsync(() => services.Auth.GetIdTokenAsync(forceRefresh: true));
            services.Auth.SignOut();
            Assert.Null(services.Auth.CurrentUser);
            Assert.False(File.Exists(sessionFile));
        }
        Directory.Delete(folder, true);
    }

    [Fact]
    public async Task ATransactionThatWritesNothingGivesItsResult()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var user = await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var doc = services.Database.Document("players/" + user.UserId);
        await w.RunAsync(() => doc.SetAsync(new Dictionary<string, object?> { ["playedMatches"] = 3 }));

        // The function only reads, leaving no write to commit; its return value must still come
        // out of RunTransactionAsync.
        var read = await w.RunAsync(() => services.Database.RunTransactionAsync(async t => (await t.GetSnapshotAsync(doc)).GetValue<long>("playedMatches")));

        Assert.Equal(3, read);
    }

    [Fact]
    public async Task TransactionsRetryWhenTheirReadWentStale()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var user = await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var doc = services.Database.Document("players/" + user.UserId);
        await w.RunAsync(() => doc.SetAsync(new Dictionary<string, object?> { ["playedMatches"] = 10 }));
        var attempts = 0;

        // The first run reads 10, an outside write then sets 20, and the commit of 11 is refused.
        // The second run reads 20 and commits 21. A retry runs the whole function again, which is
        // why attempts ends at 2.
        await w.RunAsync(() => services.Database.RunTransactionAsync(async t =>
        {
            attempts++;
            var current = await t.GetSnapshotAsync(doc);
            if (attempts == 1)
            {
                // Goes through doc and not through t, so it takes effect at once, outside the
                // transaction.
                await doc.UpdateAsync("playedMatches", 20); // someone else writes in between
            }
            t.Update(doc, "playedMatches", current.GetValue<long>("playedMatches") + 1);
        }));

        Assert.Equal(2, attempts);
        Assert.Equal(21, (await w.RunAsync(() => doc.GetSnapshotAsync())).GetValue<int>("playedMatches"));
    }

    [Fact]
    public async Task ReadsLongerThanAPageComeWholeAndInOrder()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        // Exceeds one page, so the client has to fetch and join several. The last query expects
        // 500 odd numbers, which needs a count of at least 1000.
        const int count = CloudDatabase.MaxPageSize + 50;
        // Names fall as ids rise: the last id gets n0001. Even ids belong to c0, odd ones to c1.
        // Padding to four digits makes text order equal number order up to 9999.
        await Task.WhenAll(Enumerable.Range(0, count).Select(i => cloud.Server.PutDocumentAsync(
            $"players/p{i:0000}", $$"""{"playerName":{"string":"n{{count - i:0000}}"},"playerClub":{"string":"c{{i % 2}}"} }""")));
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var players = services.Database.Collection("players");

        var all = await w.RunAsync(() => players.GetSnapshotAsync());
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"p{i:0000}"), all.Documents.Select(d => d.Id));
        var byName = await w.RunAsync(() => players.OrderBy("playerName").GetSnapshotAsync());
        Assert.Equal(Enumerable.Range(0, count).Select(i => $"p{count - 1 - i:0000}"), byName.Documents.Select(d => d.Id));
        var oneClub = await w.RunAsync(() => players.WhereEqualTo("playerClub", "c1").OrderByDescending("playerName").Limit(500).GetSnapshotAsync());
        // Descending names restore rising ids, and the filter leaves the odd ones: p0001, p0003
        // and so on to p0999.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => $"p{2 * i + 1:0000}"), oneClub.Documents.Select(d => d.Id));
    }
}
