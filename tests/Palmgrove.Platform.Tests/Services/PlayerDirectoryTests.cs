/*
 * Checks player search by player name and by club name, including paging. The test creates four
 * anonymous users in one world by signing out and in again, writes a player document for each, and
 * puts the club document in place on the server. The searches then run as the last user created,
 * which decides who may appear in the results.
 */
using Palmgrove.Platform.Services;

namespace Palmgrove.Platform.Tests.Services;

public sealed class PlayerDirectoryTests
{
    [Fact]
    public async Task PlayersFindEachOtherByNameAndByClubNamePageByPage()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var names = new[] { "Marta", "Martina", "Marcos", "Luis" };
        var ids = new Dictionary<string, string>();
        foreach (var name in names)
        {
            // Signing out first makes the next anonymous sign-in create a new user, so the ids
            // stored by name differ.
            services.Auth.SignOut();
            var user = await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
            ids[name] = user.UserId;
            // Written while that user is signed in, to the document under their own id. Luis gets
            // an empty club and so stays out of the club search.
            await w.RunAsync(() => services.Database.Document("players/" + user.UserId).SetAsync(new Dictionary<string, object?> { ["playerName"] = name, ["playerLevel"] = 1, ["playerClub"] = name == "Luis" ? "" : "los_tigres" }));
        }
        await cloud.Server.PutDocumentAsync("clubs/los_tigres", """{"clubName":{"string":"Los Tigres"}}""");

        // Signed in as Luis: Marta, Martina and Marcos by "mar", two a page, in name order.
        var first = await w.RunAsync(() => services.Players.SearchByNameAsync("MAR", pageSize: 2));
        Assert.Equal(["Marcos", "Marta"], first.Players.Select(p => p.Name));
        Assert.NotNull(first.NextPageToken);
        // Three names match and a page holds two, so the token leads to the one left over, and a
        // null token then marks the end.
        var second = await w.RunAsync(() => services.Players.SearchByNameAsync("MAR", pageSize: 2, pageToken: first.NextPageToken));
        var martina = Assert.Single(second.Players);
        Assert.Equal(new PlayerSearchResult(ids["Martina"], "Martina", 1, "los_tigres"), martina);
        Assert.Null(second.NextPageToken);

        // Part of the club's display name is enough: "tigres" finds "Los Tigres", and the players
        // are those whose playerClub is that club's document id.
        var byClub = await w.RunAsync(() => services.Players.SearchByClubNameAsync("tigres"));
        Assert.Equal(["Marcos", "Marta", "Martina"], byClub.Players.Select(p => p.Name));
        // Luis is the one searching, and a search leaves out the searcher, so his own name finds
        // nobody.
        Assert.Empty((await w.RunAsync(() => services.Players.SearchByNameAsync("luis"))).Players);
    }
}
