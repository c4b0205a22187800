/*
 * Checks what a new data folder contains, and that a later start on the same folder keeps the data
 * it finds. The first test reads single seeded fields as a signed-in account; the second changes a
 * seeded club, stops the server and starts another on the same folder.
 */
namespace Palmgrove.Cloud.Tests.Seed;

public sealed class SeedDataTests
{
    /// <summary>
    /// Expected values use the form of Typed.Canon, which marks the kind: i800 is the integer 800,
    /// a double would read d800 and fail, and text keeps its JSON quotes.
    /// </summary>
    [Theory]
    [InlineData("config/app_version", "min_supported_version", "i1")]
    [InlineData("config/events", "grandFinal", "\"19_06_2027\"")]
    [InlineData("config/clothesPrices", "polo", "i800")]
    [InlineData("items/quad_clasico", "index", "i0")]
    [InlineData("items/quad_frontierless", "index", "i1")]
    [InlineData("items/model2_rojo", "price", "i400")]
    [InlineData("clubs/iniciacion", "clubName", "\"Iniciacion\"")]
    [InlineData("clubs/iniciacion", "points", "i0")]
    public async Task ANewCloudStartsWithTheSeedData(string path, string field, string value)
    {
        await using var cloud = await TestCloud.StartAsync();
        var reader = await cloud.SignUpAsync();
        var document = await cloud.GetAsync(path, reader.IdToken);
        Assert.True(document.Exists, path);
        Assert.Equal(value, Typed.Canon(document.Fields[field]));
    }

    [Fact]
    public async Task ARestartDoesNotSeedOverWhatPlayersChanged()
    {
        var folder = TestCloud.NewFolder();
        try
        {
            // The block stops the first server before the second opens the folder. TestCloud
            // doesn't delete a folder that was passed in, so the data survives.
            await using (var first = await TestCloud.StartAsync(folder: folder))
            {
                var ana = await first.NewPlayerAsync("Ana");
                Assert.Equal(200, (await first.CommitAsync(ana.IdToken, W.Update($"players/{ana.Uid}", """{"playerClub":{"string":"iniciacion"}}"""))).Status);
                Assert.Equal(200, (await first.CommitAsync(ana.IdToken, W.Update("clubs/iniciacion", """{"points":{"increment":{"integer":30}},"members":{"arrayUnion":[{"string":"Ana"}]}}"""))).Status);
            }

            await using var second = await TestCloud.StartAsync(folder: folder);
            var fields = (await second.GetAsync("clubs/iniciacion", (await second.SignUpAsync()).IdToken)).Fields;
            // The seed gives this club 0 points, so seeding again would show 0 here.
            Assert.Equal(30, fields["points"].Integer);
            Assert.Equal("Ana", Assert.Single(fields["members"].Items).Text);
        }
        finally
        {
            TestCloud.DeleteFolder(folder);
        }
    }
}
