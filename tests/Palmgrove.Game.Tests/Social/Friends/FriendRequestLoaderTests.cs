/*
 * Runs FriendRequestLoader against the test cloud and follows one of its rows into the AddFriend
 * panel. Players and requests are written first, then the loader is built with a row template and
 * the panel, and one device step sets the load going. Once Loading completes, the test reads the
 * rows, their positions and the log, and finally presses a row's button and waits for the panel's
 * own check.
 */
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services;
using static Palmgrove.Game.Tests.Social.Friends.FriendsWorld;

namespace Palmgrove.Game.Tests.Social.Friends;

public sealed class FriendRequestLoaderTests
{
    [Fact]
    public async Task EachSenderIsARowWithDefaultsForWhatItsDocumentLacksAndMissingSendersAreLeftOut()
    {
        await using var w = await StartAsync();
        // Named returns bare fields without enclosing braces, so further fields can be appended
        // after a comma; Player adds the braces.
        await w.Player("a", Named("Ada", level: 2) + ""","playerClub":{"string":"tigres"}""");
        await w.Player("b", """ "playerName":{"integer":5},"playerLevel":{"string":"x"} """);
        await w.Player("c", Named("Cris"));
        foreach (var id in new[] { "a", "b", "c", "gone" })
        {
            await w.RequestToMe(id);
        }
        var panel = w.Panel();
        var loader = w.Build(() =>
        {
            var l = new GameObject("Requests").AddComponent<FriendRequestLoader>();
            l.requestContainer = new GameObject("Rows", typeof(RectTransform)).transform;
            l.friendRequestPrefab = Row("Row");
            l.addFriendScript = panel;
            return l;
        });
        w.Device.Step();
        await w.Device.PumpUntil(() => loader.Loading.IsCompleted);
        var rows = Rows(loader.requestContainer!);
        // Sorting by ordinal name makes the check independent of the order in which the senders
        // arrive; the empty name of b sorts first.
        Assert.Equal([("", "1", "Sin club"), ("Ada", "2", "tigres"), ("Cris", "1", "Sin club")], rows.OrderBy(r => r.Name, StringComparer.Ordinal));
        Assert.Equal(3, loader.requestIndex);
        var positions = Enumerable.Range(0, 3).Select(i => ((RectTransform)loader.requestContainer!.GetChild(i)).anchoredPosition.Y).ToList();
        // Each row is placed 100 units below the one before, so row i stands at -100 * i. The
        // missing sender must leave no gap.
        Assert.Equal([0f, -100f, -200f], positions);
        Assert.Equal(1, w.Device.Logs.Count("Jugador con UID gone no existe."));
        Assert.Empty(w.Device.Logs.Errors);

        // A press on Ada's row opens her in the friend panel, with her request to accept.
        var ada = Enumerable.Range(0, 3).Select(i => loader.requestContainer!.GetChild(i)).First(r => r.GetComponent<PlayerSlot>()!.playerNameText!.text == "Ada");
        using (w.Device.World.Enter())
        {
            ada.GetComponentInChildren<Button>()!.onClick.Invoke();
        }
        // The press begins a check in the panel, and which of its three panels shows is settled
        // when that task is complete.
        await w.Device.PumpUntil(() => panel.Checking.IsCompleted);
        Assert.Equal((false, false, true), Showing(panel));
        Assert.Equal("Ada - 2 - tigres", panel.acceptRequestText!.text);
    }
}
