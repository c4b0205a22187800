/*
 * Drives the friend panel against a test cloud server and checks which state it shows and what its
 * buttons write. SetFriendData starts a check, held in Checking, that decides between sending a
 * request, being friends already and accepting one; the buttons start an action, held in Acting.
 * The tests put players and requests on the server, call the panel inside World.Enter, pump the
 * device until the task is completed, and then read the panel and the documents. The calls just
 * start the work, so nothing may be read before that pump.
 */
using Palmgrove.Platform.Services;
using Palmgrove.Game.Social.Friends;
using static Palmgrove.Game.Tests.Social.Friends.FriendsWorld;

namespace Palmgrove.Game.Tests.Social.Friends;

public sealed class AddFriendTests
{
    [Fact]
    public async Task EachCheckShowsItsOwnPlayersPanelAndOnlyTheLatestShows()
    {
        await using var w = await StartAsync();
        await w.Player("bea", Named("Bea"));
        await w.Player("cris", Named("Cris"));
        await w.Player("dani", Named("Dani"));
        await w.RequestToMe("bea");
        await w.FriendOfMine("dani");
        var panel = w.Panel();
        w.Device.Step();

        // The three flags stand for send, already friends and accept. Bea has sent a request, Cris
        // has no tie to the player and Dani is a friend, so each lights a different one.
        foreach (var (uid, expected, text) in new[]
        {
            ("bea", (false, false, true), "Bea - 3 - Club B"),
            ("cris", (true, false, false), "Cris - 3 - Club C"),
            ("dani", (false, true, false), ""),
        })
        {
            using (w.Device.World.Enter())
            {
                panel.SetFriendData(uid == "bea" ? "Bea" : uid == "cris" ? "Cris" : "Dani", 3, uid == "bea" ? "Club B" : "Club C", uid);
            }
            await w.Device.PumpUntil(() => panel.Checking.IsCompleted);
            Assert.Equal(expected, Showing(panel));
            Assert.Equal(uid, panel.Shown!.Uid);
            // For Dani the send text must be empty again, although the check of Cris just before
            // filled it.
            Assert.Equal(text, expected.Item3 ? panel.acceptRequestText!.text : panel.sendRequestText!.text);
        }

        // Bea's check (her request would show Accept) and then Cris's, in one frame: only Cris's panel shows, and an
        // accept pressed now befriends nobody.
        using (w.Device.World.Enter())
        {
            panel.SetFriendData("Bea", 1, "Club B", "bea");
            panel.SetFriendData("Cris", 1, "Club C", "cris");
        }
        // A new check hides all three panels at once, so no button of an earlier player stays in
        // reach while it runs.
        Assert.Equal((false, false, false), Showing(panel));
        await w.Device.PumpUntil(() => panel.Checking.IsCompleted);
        // Further steps give a late answer about Bea the chance to show itself if it weren't
        // dropped.
        w.Device.Steps(10);
        Assert.Equal((true, false, false), Showing(panel));
        Assert.Equal("Cris - 1 - Club C", panel.sendRequestText!.text);
        Assert.Equal("cris", panel.Shown!.Uid);
        using (w.Device.World.Enter())
        {
            panel.AcceptFriendRequest();
        }
        await w.Device.PumpUntil(() => panel.Acting.IsCompleted);
        // Both documents are read: no friendship was written, and Bea's request wasn't used up
        // either.
        Assert.False((await w.Read($"players/{w.Me}/friends/bea")).Exists);
        Assert.True((await w.Read($"players/{w.Me}/friendRequests/bea")).Exists);
    }

    [Fact]
    public async Task AcceptingUsesThePlayerOfTheCheckThatShowedThePanelAndWritesTheAcceptersOwnValues()
    {
        await using var w = await StartAsync("Ana");
        await w.Player("bea", Named("Bea"));
        await w.RequestToMe("bea");
        // Ana had asked Bea too: accepting removes that reverse request as well.
        await w.Cloud.Server.PutDocumentAsync($"players/bea/friendRequests/{w.Me}", "{}");
        var panel = w.Panel();
        w.Device.Step();
        using (w.Device.World.Enter())
        {
            panel.SetFriendData("Bea", 1, "Sin club", "bea");
        }
        await w.Device.PumpUntil(() => panel.Checking.IsCompleted);
        Assert.Equal((false, false, true), Showing(panel));
        // The panel's public values change under it (a later call's would); the accept still goes to Bea.
        panel.playerUID = "someone-else";
        using (w.Device.World.Enter())
        {
            panel.AcceptFriendRequest();
        }
        // Accepting also leads to a new check, so both tasks have to be completed before the panel
        // can show the friends state.
        await w.Device.PumpUntil(() => panel.Acting.IsCompleted && panel.Checking.IsCompleted);

        var theirs = await w.Read($"players/bea/friends/{w.Me}");
        // Bea's entry must carry Ana's name and uid. The values given to the panel describe Bea
        // and would be wrong here.
        Assert.Equal(("Ana", 1L, w.Me), (theirs.GetValue<string>("friendName"), theirs.GetValue<long>("friendLevel"), theirs.GetValue<string>("friendUID")));
        Assert.Equal("bea", (await w.Read($"players/{w.Me}/friends/bea")).GetValue<string>("friendUID"));
        Assert.False((await w.Read($"players/{w.Me}/friendRequests/bea")).Exists);
        Assert.False((await w.Read($"players/bea/friendRequests/{w.Me}")).Exists);
        Assert.Equal((false, true, false), Showing(panel));
        Assert.Equal(1, w.Device.Logs.Count("Solicitud aceptada. Amigos añadidos mutuamente."));
    }

    /// <summary>
    /// The first three rows are refused; "bea" is the request that goes through, as a contrast.
    /// "me" is swapped below for the signed-in uid, which isn't known until the test runs.
    /// </summary>
    [Theory]
    [InlineData("nobody", "That player doesn't exist (any more).")]
    [InlineData("me", "You can't send a friend request to yourself.")]
    [InlineData("pending", "Your friend request to Pending is still waiting for an answer.")]
    [InlineData("bea", "Friend request sent to Bea.")]
    public async Task RequestsThatCantBeMadeSayWhyAndWriteNothing(string to, string message)
    {
        await using var w = await StartAsync();
        await w.Player("bea", Named("Bea"));
        await w.Player("pending", Named("Pending"));
        await w.Cloud.Server.PutDocumentAsync($"players/pending/friendRequests/{w.Me}", "{}");
        var uid = to == "me" ? w.Me : to;
        var panel = w.Panel();
        w.Device.Step();
        using (w.Device.World.Enter())
        {
            panel.SetFriendData(to == "pending" ? "Pending" : to == "bea" ? "Bea" : to, 1, "Sin club", uid);
        }
        await w.Device.PumpUntil(() => panel.Checking.IsCompleted);
        using (w.Device.World.Enter())
        {
            panel.SendFriendRequest();
        }
        await w.Device.PumpUntil(() => panel.Acting.IsCompleted);
        Assert.Equal(message, panel.messageText!.text);
        // For "pending" the document found is the one put there beforehand, while for "bea" it is
        // the one the panel wrote.
        Assert.Equal(to is "bea" or "pending", (await w.Read($"players/{uid}/friendRequests/{w.Me}")).Exists);
        Assert.Empty(w.Device.Logs.Errors);
    }

    [Fact]
    public async Task APanelMadeBeforeTheSignInTakesTheAccountSignedInWhenItChecks()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var device = new TestWorld("late");
        cloud.Connect(device.World);
        AddFriend panel;
        using (device.World.Enter())
        using (device.World.Objects.BeginBuild())
        {
            panel = new GameObject("Friend Panel").AddComponent<AddFriend>();
            panel.requestPanel = new GameObject("Request", typeof(Palmgrove.Platform.Interface.RectTransform));
        }
        // The panel gets its first step with nobody signed in, so an account looked up at that
        // moment would be missing when the check comes.
        device.Step();
        await device.RunAsync(() =>
        {
            using (device.World.Enter())
            {
                return CloudServices.Current.Auth.SignInAnonymouslyAsync();
            }
        });
        // Named gives the fields without the outer braces, so they are added here where the
        // document is put directly.
        await cloud.Server.PutDocumentAsync("players/bea", "{" + Named("Bea") + "}");
        using (device.World.Enter())
        {
            panel.SetFriendData("Bea", 1, "Sin club", "bea");
        }
        await device.PumpUntil(() => panel.Checking.IsCompleted);
        Assert.True(panel.requestPanel!.activeSelf);
        Assert.Empty(device.Logs.Errors);
    }
}
