/*
 * Checks that ClubsInitializer gives clubs their missing counters as 0 and leaves stored ones
 * alone. The clubs are put on the server first, then the world connects and signs in, and only
 * then is the component added, because it starts its work by itself. The tests follow it through
 * its log lines.
 */
using Palmgrove.Game.Social;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Social;

public sealed class ClubsInitializerTests
{
    [Fact]
    public async Task MissingCountersAreAddedAndPresentOnesNeverTouched()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        await cloud.Server.PutDocumentAsync("clubs/bare", "{\"clubName\":{\"string\":\"Bare\"}}");
        await cloud.Server.PutDocumentAsync("clubs/half", "{\"clubName\":{\"string\":\"Half\"},\"points\":{\"integer\":77}}");
        await cloud.Server.PutDocumentAsync("clubs/full", "{\"points\":{\"integer\":5},\"ranking\":{\"integer\":2},\"matchesPlayed\":{\"integer\":9}}");
        using var w = new TestWorld();
        cloud.Connect(w.World);
        await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());

        new GameObject("Clubs").AddComponent<ClubsInitializer>();
        // Two of the three clubs lack a counter, so two updates are awaited. An error ends the
        // wait too, and the checks below then report it.
        await w.PumpUntil(() => w.Logs.Count("actualizado con campos faltantes.") == 2 || w.Logs.Errors.Any());

        var clubs = (await w.RunAsync(() => CloudServices.Current.Database.Collection("clubs").GetSnapshotAsync())).ToDictionary(d => d.Id);
        Assert.Equal((0, 0, 0), Counters(clubs["bare"]));
        Assert.Equal((77, 0, 0), Counters(clubs["half"]));
        Assert.Equal((5, 2, 9), Counters(clubs["full"]));
        Assert.Equal(1, w.Logs.Count("Club bare actualizado con campos faltantes."));
        Assert.Equal(1, w.Logs.Count("Club half actualizado con campos faltantes."));
        Assert.Equal(0, w.Logs.Count("Club full"));
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public async Task AnUnreadableCollectionLogsAndWritesNothing()
    {
        using var w = new TestWorld();
        // The read is meant to fail here, and the short timeout limits how long that can take.
        CloudServices.Configure(w.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });
        new GameObject("Clubs").AddComponent<ClubsInitializer>();
        await w.PumpUntil(() => w.Logs.Errors.Any());
        // A second attempt would log its error during these steps and break the count of one.
        w.Steps(3);
        Assert.Equal(1, w.Logs.Count("Error al obtener los clubs: "));
    }

    static (long, long, long) Counters(DocumentSnapshot club) =>
        (club.GetValue<long>("points"), club.GetValue<long>("ranking"), club.GetValue<long>("matchesPlayed"));
}
