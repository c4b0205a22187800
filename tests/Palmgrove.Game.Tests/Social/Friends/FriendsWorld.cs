using Palmgrove.Platform.Services;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Tests.Social.Friends;

/// <summary>
/// A device signed in to the real cloud as a player of its own, with the friend screens' parts built by hand;
/// other players and their friend documents are put in as the operator, so a test can give them any shape.
/// </summary>
sealed class FriendsWorld : IAsyncDisposable
{
    FriendsWorld(TestCloudServer cloud, TestWorld device, string me)
    {
        Cloud = cloud;
        Device = device;
        Me = me;
    }

    public TestCloudServer Cloud { get; }
    public TestWorld Device { get; }
    public string Me { get; }

    public static async Task<FriendsWorld> StartAsync(string name = "Ana")
    {
        var cloud = await TestCloudServer.StartAsync();
        var device = new TestWorld(name);
        cloud.Connect(device.World);
        var me = await device.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile(name, "", false);
            return user.UserId;
        });
        return new FriendsWorld(cloud, device, me);
    }

    /// <summary>Another player's document, its fields in the typed form (e.g. <c>"playerName":{"string":"Bea"}</c>).</summary>
    public Task Player(string id, string fields) => Cloud.Server.PutDocumentAsync("players/" + id, "{" + fields + "}");

    public static string Named(string name, int level = 1, bool male = true) =>
        "\"playerName\":{\"string\":\"" + name + "\"},\"playerLevel\":{\"integer\":" + level.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "},\"maleGender\":{\"boolean\":" + (male ? "true" : "false") + "}";

    public Task FriendOfMine(string id) => Cloud.Server.PutDocumentAsync($"players/{Me}/friends/{id}", "{\"friendUID\":{\"string\":\"" + id + "\"}}");

    public Task RequestToMe(string from) => Cloud.Server.PutDocumentAsync($"players/{Me}/friendRequests/{from}", "{}");

    public Task<DocumentSnapshot> Read(string path) => Run(() => CloudServices.Current.Database.Document(path).GetSnapshotAsync());

    /// <summary>Runs a flow on the device, its first steps inside the device's World too.</summary>
    public Task<T> Run<T>(Func<Task<T>> flow) => Device.RunAsync(() =>
    {
        using (Device.World.Enter())
        {
            return flow();
        }
    });

    public T Build<T>(Func<T> build)
    {
        using (Device.World.Enter())
        using (Device.World.Objects.BeginBuild())
        {
            return build();
        }
    }

    /// <summary>The friend panel with its three panels, texts and message line.</summary>
    public AddFriend Panel() => Build(() =>
    {
        var panel = new GameObject("Friend Panel").AddComponent<AddFriend>();
        panel.requestPanel = new GameObject("Request", typeof(RectTransform));
        panel.alreadyFriendsPanel = new GameObject("Friends", typeof(RectTransform));
        panel.acceptPanel = new GameObject("Accept", typeof(RectTransform));
        panel.sendRequestText = Label("Send text");
        panel.acceptRequestText = Label("Accept text");
        panel.messageText = Label("Message");
        return panel;
    });

    public static Text Label(string name) => new GameObject(name, typeof(RectTransform)).AddComponent<Text>();

    /// <summary>Which of the three panels show: request, already friends, accept.</summary>
    public static (bool Request, bool Friends, bool Accept) Showing(AddFriend panel) =>
        (panel.requestPanel!.activeSelf, panel.alreadyFriendsPanel!.activeSelf, panel.acceptPanel!.activeSelf);

    public static GameObjectTemplate Row(string name) => new(name, go =>
    {
        go.AddComponent<RectTransform>();
        new GameObject("Button", typeof(RectTransform)).AddComponent<Button>().transform.SetParent(go.transform, false);
        var slot = go.AddComponent<PlayerSlot>();
        slot.playerNameText = Child(go, "Name");
        slot.playerLevelText = Child(go, "Level");
        slot.playerClubText = Child(go, "Club");
    });

    static Text Child(GameObject parent, string name)
    {
        var text = Label(name);
        text.transform.SetParent(parent.transform, false);
        return text;
    }

    /// <summary>Name, level and club of each row under <paramref name="container"/>, in child order.</summary>
    public static List<(string Name, string Level, string Club)> Rows(Transform container) =>
        [.. Enumerable.Range(0, container.childCount).Select(i => container.GetChild(i).GetComponent<PlayerSlot>()!)
            .Where(s => s.IsAlive())
            .Select(s => (s.playerNameText!.text, s.playerLevelText!.text, s.playerClubText!.text))];

    public async ValueTask DisposeAsync()
    {
        Device.Dispose();
        await Cloud.DisposeAsync();
    }
}
