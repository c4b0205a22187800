/*
 * Checks which quad a racer or bot is given, what is saved in the player's document, and which
 * model each device shows. The tests share one cloud through the class fixture, and each opens its
 * own session on it. A test that needs a certain quad signs the player in, writes the document
 * with SetQuads and only then starts the host or client, so that the choice is there when the
 * racer's quad loads. The id then travels in currentQuadId, and Model tells what a device made of
 * it.
 */
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.TagRacers;

namespace Palmgrove.Game.Tests.Races;

public sealed class QuadSpawnerTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Read inside Run, so that PlayerDoc stands for the player signed in on the given device.
    /// </summary>
    static Task<DocumentSnapshot> PlayerDoc(TestWorld device) => Run(device, () => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());

    // Put by the operator: several cases start from documents a player's own write may not make (a quad in use
    // that isn't owned, a quad owned without having paid for it).
    Task SetQuads(TestWorld device, Dictionary<string, object?> fields)
    {
        // The user id is read inside the device's world and carried out, because the write itself
        // goes through the fixture. The device must already be signed in.
        string uid = "";
        As(device, () => uid = FirestorePlayerData.userId!);
        return fixture.Cloud.GivePlayerAsync(uid, fields);
    }

    /// <summary>
    /// The classic quad is added at the end if it is missing and left in its place if it is there,
    /// so no list holds it twice. Null stands for a document with no quads field, which must end up
    /// like an empty list.
    /// </summary>
    [Theory]
    [InlineData(new[] { "model2_rojo" }, new[] { "model2_rojo", "quad_clasico" })]
    [InlineData(new[] { "quad_clasico", "model2_azul" }, new[] { "quad_clasico", "model2_azul" })]
    [InlineData(new string[0], new[] { "quad_clasico" })]
    [InlineData(null, new[] { "quad_clasico" })]
    public async Task TheDefaultQuadTransactionAddsTheClassicQuadOnceAndKeepsTheOtherFields(string[]? owned, string[] expected)
    {
        using var session = Palmgrove.Game.Tests.Matches.TagRacers.Session(fixture.Cloud);
        var device = await session.AddSignedIn("device", "Ana", "iniciacion");
        if (owned is null)
        {
            // A document from before quads were owned: no such field at all.
            string uid = "";
            As(device, () => uid = FirestorePlayerData.userId!);
            // The name and laurels are written here too, because the assertions below expect both
            // to survive the transaction.
            await fixture.Cloud.Server.PutDocumentAsync("players/" + uid, "{\"playerName\":{\"string\":\"Ana\"},\"laurels\":{\"integer\":7}}");
        }
        else
        {
            await SetQuads(device, new() { ["quads"] = owned, ["laurels"] = 7 });
        }

        await Run(device, () => QuadSpawner.SetDefaultQuad(CloudServices.Current.Database, FirestorePlayerData.PlayerDoc));

        var doc = await PlayerDoc(device);
        Assert.Equal("quad_clasico", doc.GetValue<string>("currentQuad"));
        // A missing or unreadable field becomes null, so the test fails on a comparison that shows
        // the expected list.
        Assert.Equal(expected, doc.ContainsField("quads") && doc.TryGetValue<List<string>>("quads", out var quads) ? quads : null);
        Assert.Equal(7, doc.GetValue<int>("laurels"));
        Assert.Equal("Ana", doc.GetValue<string>("playerName"));
    }

    [Fact]
    public async Task EveryDeviceShowsTheModelEachRacerRidesAndALateJoinerToo()
    {
        using var session = Palmgrove.Game.Tests.Matches.TagRacers.Session(fixture.Cloud);
        // The host has no quad in use and owns another one; the client rides a third-model look.
        var host = await session.AddSignedIn("host", "Ana");
        await SetQuads(host, new() { ["quads"] = new[] { "model2_rojo" } });
        var client = await session.AddSignedIn("client", "Beto");
        await SetQuads(client, new() { ["currentQuad"] = Blue, ["quads"] = new[] { Blue } });
        session.StartHost(host);
        session.StartClient(client);
        var bot = SpawnBot(host).NetworkObject!.GetComponent<QuadSpawner>()!;

        var all = new[] { host, client };
        // Three spawners are the two racers and the bot. The models are checked in the same wait
        // because a quad can be spawned before its id has been loaded and published.
        await session.StepUntilAsync(() => all.All(d => All<QuadSpawner>(d).Count() == 3
            && Model(QuadOf(d, 0)) == "Clasico" && Model(QuadOf(d, 1)) == "Model2:" + Blue), "both racers' models on both devices");
        // The bot's quad is drawn at random, so the host's model serves as the expected value for
        // the other devices.
        var botModel = Model(bot);
        Assert.Equal(botModel, Model(All<QuadSpawner>(client).Single(q => q.bot)));
        var hostDoc = await PlayerDoc(host);
        Assert.Equal("quad_clasico", hostDoc.GetValue<string>("currentQuad"));
        Assert.Equal(new[] { "model2_rojo", "quad_clasico" }, hostDoc.GetValue<List<string>>("quads"));

        var late = await session.AddSignedIn("late", "Cris");
        // Only the quad in use is written, with no list of owned ones: the model shown follows
        // currentQuad.
        await SetQuads(late, new() { ["currentQuad"] = QuadSpawner.FrontierlessId });
        session.StartClient(late);
        // This racer joined after the others had chosen, so it must learn their quads from the
        // current state. The count is now three racers and one bot.
        await session.StepUntilAsync(() => All<QuadSpawner>(late).Count() == 4 && Model(QuadOf(late, 2)) == "Frontierless"
            && All<QuadSpawner>(host).Count() == 4 && Model(QuadOf(host, 2)) == "Frontierless", "the late racer's model");
        Assert.Equal("Clasico", Model(QuadOf(late, 0)));
        Assert.Equal("Model2:" + Blue, Model(QuadOf(late, 1)));
        Assert.Equal(botModel, Model(All<QuadSpawner>(late).Single(q => q.bot)));
    }

    [Fact]
    public async Task ABotOnTheThirdModelWearsTheMaterialOfItsIndexOnEveryDevice()
    {
        using var session = Palmgrove.Game.Tests.Matches.TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host");
        var client = await session.AddSignedIn("client");
        // No player quads are spawned, so each QuadSpawner counted below is a bot.
        session.StartHost(host, withPlayers: false);
        session.StartClient(client);
        await session.StepUntilAsync(() => Net(client).IsConnectedClient, "the client connected");
        // Enough bots that some ride the third model (55 % of draws).
        for (var i = 0; i < 12; i++)
        {
            // With a 0.55 share for the third model, twelve independent draws all miss it with a
            // chance of 0.45^12, about 7 in 100,000.
            SpawnBot(host);
        }
        await session.StepUntilAsync(() => All<QuadSpawner>(client).Count() == 12, "twelve bots on the client");
        session.Step(2);

        // A network object has the same id on each device, so sorting by it puts the same bot at
        // the same place in both lists.
        var hostBots = All<QuadSpawner>(host).OrderBy(q => q.NetworkObjectId).ToList();
        var clientBots = All<QuadSpawner>(client).OrderBy(q => q.NetworkObjectId).ToList();
        Assert.Equal(hostBots.Select(Model), clientBots.Select(Model));
        var thirdModel = hostBots.Where(q => q.currentQuadId.Value.Value == QuadSpawner.Model2Id).ToList();
        Assert.NotEmpty(thirdModel);
        Assert.All(thirdModel, q => Assert.Equal("Model2:" + q.model2Materials[q.model2MaterialIndex.Value]!.name, Model(q)));
        // Bots on the other models have no material to share, and their index stays at -1.
        Assert.All(hostBots.Except(thirdModel), q => Assert.Equal(-1, q.model2MaterialIndex.Value));
        // No material bears the name "model2": the device says so before putting on the drawn one.
        Assert.True(client.Logs.Count("Material for model2 quadId 'model2' not found.") >= thirdModel.Count);
    }

    /// <summary>
    /// Each share includes its lower bound: 0.4 already gives the third model and 0.95 the
    /// frontierless one.
    /// </summary>
    [Theory]
    [InlineData(0f, "quad_clasico")]
    [InlineData(0.399f, "quad_clasico")]
    [InlineData(0.4f, "model2")]
    [InlineData(0.949f, "model2")]
    [InlineData(0.95f, "quad_frontierless")]
    [InlineData(0.999f, "quad_frontierless")]
    public void BotDrawsSplitFortyFiftyFiveAndFive(float r, string quad) => Assert.Equal(quad, QuadSpawner.BotQuadFor(r));

    [Fact]
    public async Task AnUnknownQuadIdWarnsAndShowsTheThirdModelWithItsOwnLook()
    {
        using var session = Palmgrove.Game.Tests.Matches.TagRacers.Session(fixture.Cloud);
        var host = await session.AddSignedIn("host", "Ana");
        await SetQuads(host, new() { ["currentQuad"] = "quad_unknown" });
        session.StartHost(host);
        // The unknown id is published unchanged; the fallback is made only when the model is
        // shown.
        await session.StepUntilAsync(() => All<QuadSpawner>(host).Count() == 1 && QuadOf(host, 0).currentQuadId.Value.Value == "quad_unknown", "the id published");
        Assert.StartsWith("Model2:", Model(QuadOf(host, 0)), StringComparison.Ordinal);
        Assert.DoesNotContain(Red, Model(QuadOf(host, 0)), StringComparison.Ordinal);
        Assert.Equal(1, host.Logs.Count("Material for model2 quadId 'quad_unknown' not found."));
    }

    /// <summary>
    /// Each case stops the load at a different step: with no user there is no document to look for,
    /// and with a user but no player document the read itself fails.
    /// </summary>
    [Theory]
    [InlineData(false, "User not signed in.")]
    [InlineData(true, "Failed to load player quad: ")]
    public async Task WithoutAUserOrAPlayerDocumentTheErrorIsLoggedAndNothingIsPublished(bool signIn, string error)
    {
        using var session = Palmgrove.Game.Tests.Matches.TagRacers.Session(fixture.Cloud);
        // No player name is passed, unlike in the tests that go on to load a quad, so even the
        // signed-in case has no document.
        var host = await session.AddSignedIn("host", signIn: signIn);
        session.StartHost(host);
        await session.StepUntilAsync(() => host.Logs.Count(error) == 1, "the error");
        // A few more steps give a late publish the chance to show before the id is checked to be
        // empty.
        session.Step(5);
        Assert.True(QuadOf(host, 0).currentQuadId.Value.IsEmpty);
        Assert.StartsWith("Model2:", Model(QuadOf(host, 0)), StringComparison.Ordinal);
        // A choice that hasn't arrived is no missing material.
        Assert.Equal(0, host.Logs.Count("Material for model2 quadId '' not found."));
    }
}
