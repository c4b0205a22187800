/*
 * Checks how FriendManager loads a player's friends from the test cloud and shows them three to a
 * page. Each test starts a FriendsWorld, writes player and friend documents straight to the
 * server, builds the list with List, then steps the device so that the load gets going. It then
 * pumps the device until the Loading task has completed and reads the outcome from the component's
 * own lists, slots and buttons. The documents must be in place before that first step, since the
 * load reads them. The later tests disturb a load with bad documents, refreshes and destruction.
 */
using Palmgrove.Platform.Services;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Interface;
using static Palmgrove.Game.Tests.Social.Friends.FriendsWorld;

namespace Palmgrove.Game.Tests.Social.Friends;

public sealed class FriendManagerTests
{
    /// <summary>
    /// Building goes through w.Build so that the objects belong to the device's World and the
    /// slots, prefabs and buttons are set within the same build scope, before the test steps the
    /// device.
    /// </summary>
    static FriendManager List(FriendsWorld w) => w.Build(() =>
    {
        var manager = new GameObject("Friend List").AddComponent<FriendManager>();
        manager.amigoModeloBoyPrefab = new GameObjectTemplate("Boy", _ => { });
        manager.amigoModeloGirlPrefab = new GameObjectTemplate("Girl", _ => { });
        // The order of the two labels matters: the tests read a card's texts by position, with the
        // name at index 0 and the level at index 1.
        manager.amigoUIPrefab = new GameObjectTemplate("Card", go =>
        {
            go.AddComponent<RectTransform>();
            Label("Text playerName").transform.SetParent(go.transform, false);
            Label("Text playerLevel").transform.SetParent(go.transform, false);
        });
        for (var k = 0; k < 3; k++)
        {
            manager.modeloSlots[k] = new GameObject("Model " + k).transform;
            manager.uiSlots[k] = new GameObject("Card " + k, typeof(RectTransform)).transform;
            manager.botonesAñadirAmigo[k] = new GameObject("Add " + k);
        }
        manager.panelSinAmigos = new GameObject("No friends");
        manager.botonAnterior = new GameObject("Previous", typeof(RectTransform)).AddComponent<Button>();
        manager.botonSiguiente = new GameObject("Next", typeof(RectTransform)).AddComponent<Button>();
        return manager;
    });

    /// <summary>
    /// Friend i gets the id "f{i}", level i + 1 and a male model when i is even, so an index in the
    /// list is enough to work out the expected name and level. For example, f3 is "Friend 3" at
    /// level 4 and female.
    /// </summary>
    static async Task Friends(FriendsWorld w, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var id = $"f{i}";
            await w.Player(id, Named("Friend " + i, level: i + 1, male: i % 2 == 0));
            await w.FriendOfMine(id);
        }
    }

    // Which friends (by list index) a page shows in its places, which add-friend places show, the no-friends panel,
    // and whether the previous and next buttons can be pressed.
    static (string Places, string Adds, bool Empty, bool Previous, bool Next) Page(FriendManager m) =>
        (string.Join(",", Enumerable.Range(0, 3).Select(k => m.modeloSlots[k]!.childCount == 0 ? "-"
            : string.Join("", Enumerable.Range(0, m.modeloSlots[k]!.childCount).Select(c => m.modeloSlots[k]!.GetChild(c).gameObject)
                .Where(g => g.activeSelf).Select(g => m.modelosInstanciados.IndexOf(g).ToString(System.Globalization.CultureInfo.InvariantCulture))))),
         string.Concat(m.botonesAñadirAmigo.Select(a => a!.activeSelf ? "+" : "-")),
         m.panelSinAmigos!.activeSelf, m.botonAnterior!.interactable, m.botonSiguiente!.interactable);

    /// <summary>
    /// In the places text, "-" is a slot that never received a model, while an empty entry is a
    /// slot whose models are all inactive. With 4 friends on page 1, slot 0 shows friend 3, and
    /// slots 1 and 2 still hold the hidden friends 1 and 2, which gives "3,,". With a single
    /// friend, slots 1 and 2 have no children, hence "0,-,-".
    /// </summary>
    public static TheoryData<int, int, string, string, bool, bool, bool> Pages => new()
    {
        // friends, page, friends in the three places, add-friend places, no-friends panel, previous, next
        { 4, 0, "0,1,2", "---", false, false, true },
        { 4, 1, "3,,", "-++", false, true, false },
        { 3, 0, "0,1,2", "---", false, false, false },
        { 7, 2, "6,,", "-++", false, true, false },
        { 5, 1, "3,4,", "--+", false, true, false },
        { 1, 0, "0,-,-", "-++", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task PagesShowThreeFriendsAndOfferAddingInTheEmptyPlaces(int friends, int page, string places, string adds, bool empty, bool previous, bool next)
    {
        await using var w = await StartAsync();
        await Friends(w, friends);
        var list = List(w);
        w.Device.Step();
        // The count is part of the condition, so a Loading task that is already complete does not
        // end the wait before the expected friends are there.
        await w.Device.PumpUntil(() => list.Loading.IsCompleted && list.FriendCount == friends);
        for (var p = 0; p < page; p++)
        {
            list.botonSiguiente!.onClick.Invoke();
        }
        Assert.Equal(page, list.currentPage);
        Assert.Equal((places, adds, empty, previous, next), Page(list));
        // Each card carries its friend's name and "#" with the level.
        var card = list.uisInstanciadas[page * 3];
        Assert.Equal(("Friend " + (page * 3), "#" + (page * 3 + 1)),
            (card.GetComponentsInChildren<Text>()[0].text, card.GetComponentsInChildren<Text>()[1].text));
    }

    [Fact]
    public async Task NoFriendsShowsOnlyTheNoFriendsPanel()
    {
        await using var w = await StartAsync();
        var list = List(w);
        w.Device.Step();
        await w.Device.PumpUntil(() => list.Loading.IsCompleted);
        Assert.True(list.panelSinAmigos!.activeSelf);
        Assert.Equal(1, w.Device.Logs.Count("No hay amigos en la subcolección."));
    }

    [Fact]
    public async Task FriendsWithMissingOrMalformedDocumentsAreListedWithDefaultsOrLeftOutAndTheListGoesOn()
    {
        await using var w = await StartAsync();
        await w.Player("a", Named("Ada"));
        // Here b has all three fields in the wrong type and c has none of them, and both are
        // expected to fall back to an empty name, level 1 and the boy model. For d no player
        // document is written at all, so it is left out and logged.
        await w.Player("b", """ "playerName":{"integer":7},"playerLevel":{"string":"high"},"maleGender":{"string":"no"} """);
        await w.Player("c", """ "laurels":{"integer":3} """);
        await w.Player("e", Named("Eva", level: 4, male: false));
        foreach (var id in new[] { "a", "b", "c", "d", "e" })
        {
            await w.FriendOfMine(id);
        }
        var list = List(w);
        w.Device.Step();
        await w.Device.PumpUntil(() => list.Loading.IsCompleted);
        Assert.Equal(["a", "b", "c", "e"], list.FriendIds);
        // Passing true includes inactive objects, which is needed because the fourth card belongs
        // to the second page and is hidden while the first one shows.
        var cards = list.uisInstanciadas.Select(c => (c.GetComponentsInChildren<Text>(true)[0].text, c.GetComponentsInChildren<Text>(true)[1].text)).ToList();
        Assert.Equal([("Ada", "#1"), ("", "#1"), ("", "#1"), ("Eva", "#4")], cards);
        Assert.Equal(["Boy(Clone)", "Boy(Clone)", "Boy(Clone)", "Girl(Clone)"], list.modelosInstanciados.Select(m => m.name));
        Assert.Equal(1, w.Device.Logs.Count("No se encontró el documento del amigo d"));
        Assert.Empty(w.Device.Logs.Errors);
    }

    [Fact]
    public async Task RefreshesDuringALoadListEveryFriendOnce()
    {
        await using var w = await StartAsync();
        await Friends(w, 5);
        var list = List(w);
        w.Device.Step();
        // Two refreshes come before the next step and a third one after it, so they overlap the
        // load that the first step began. The discarded tasks are not awaited; Loading is what the
        // test waits for.
        using (w.Device.World.Enter())
        {
            _ = list.RefrescarAmigos();
            _ = list.RefrescarAmigos();
        }
        w.Device.Step();
        using (w.Device.World.Enter())
        {
            _ = list.RefrescarAmigos();
        }
        await w.Device.PumpUntil(() => list.Loading.IsCompleted);
        w.Device.Steps(5);
        Assert.Equal(["f0", "f1", "f2", "f3", "f4"], list.FriendIds);
        Assert.Equal(5, list.modelosInstanciados.Count);
        // Counting the clones in the whole World finds models left behind by a replaced load,
        // which the component's own list would not reveal.
        var alive = w.Device.World.Objects.AllObjects.Count(o => o.name is "Boy(Clone)" or "Girl(Clone)");
        Assert.Equal(5, alive);
    }

    [Fact]
    public async Task AListDestroyedDuringItsLoadMakesNothingMore()
    {
        await using var w = await StartAsync();
        await Friends(w, 4);
        var list = List(w);
        w.Device.Step();
        // Waits just until the first friend is listed, so that the list is destroyed with friends
        // still to come. The final count below 4 proves that the load was really cut short.
        await w.Device.PumpUntil(() => list.FriendCount >= 1 || list.Loading.IsCompleted);
        using (w.Device.World.Enter())
        {
            EngineObject.DestroyImmediate(list.gameObject);
        }
        await w.Device.PumpUntil(() => list.Loading.IsCompleted);
        w.Device.Steps(5);
        Assert.True(list.FriendCount < 4);
        Assert.Empty(w.Device.Logs.Errors);
    }
}
