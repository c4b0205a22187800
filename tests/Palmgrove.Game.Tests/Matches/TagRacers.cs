using Palmgrove.Platform.Mathematics;
using System.Diagnostics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using System.Numerics;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>Counts a tag's name events from the moment the tag exists, before its spawn handler runs.</summary>
public sealed class NameEvents : MonoBehaviour
{
    public readonly List<string> names = new();

    protected override void Awake() => GetComponent<NetworkNametag>()!.OnNameChanged += names.Add;
}

/// <summary>
/// Racers of one match on an in-memory network, each device signed in to the real cloud with its own player
/// document. Every player object carries a name tag with text and badge, a camera that turns the tags and the
/// three quad models; bots carry a bot tag and the same models. Devices are stepped together, one frame each.
/// </summary>
public sealed class TagSession : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string Red = "model2_rojo";
    public const string Blue = "model2_azul";

    readonly TestCloudServer cloud;
    readonly List<TestWorld> devices = new();

    public TagSession(TestCloudServer cloud) => this.cloud = cloud;

    public InMemoryNetwork Network { get; } = new(1);

    public static GameObjectTemplate Player { get; } = new("Tagged racer", root => Racer(root, isBot: false));

    public static GameObjectTemplate Bot { get; } = new("Tagged bot", root => Racer(root, isBot: true));

    static void Racer(GameObject root, bool isBot)
    {
        root.AddComponent<NetworkObject>();
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);

        var tagObject = new GameObject(NametagCamera.NameTag) { tag = NametagCamera.NameTag };
        tagObject.transform.SetParent(root.transform, false);
        var tag = tagObject.AddComponent<NetworkNametag>();
        tag.bot = isBot;
        tag.followTarget = body.transform;
        tag.height = 2f;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.transform.SetParent(tagObject.transform, false);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var text = new GameObject("Name", typeof(RectTransform));
        text.transform.SetParent(canvas.transform, false);
        tag.playerNameText = text.AddComponent<Text>();
        var badge = new GameObject("Scarf", typeof(RectTransform));
        badge.transform.SetParent(canvas.transform, false);
        tag.scarfImage = badge.AddComponent<Image>();
        tag.scarfImage.sprite = TemplateBadge();
        tagObject.AddComponent<NameEvents>();

        if (!isBot)
        {
            var eye = new GameObject("Camera");
            eye.transform.SetParent(root.transform, false);
            eye.AddComponent<Camera>();
            eye.AddComponent<NametagCamera>();
        }

        var quads = root.AddComponent<QuadSpawner>();
        quads.bot = isBot;
        quads.quadClasico = Model(root, "Clasico");
        quads.quadFrontierless = Model(root, "Frontierless");
        quads.model2 = Model(root, "Model2");
        quads.model2Materials = [new Material(Red), new Material(Blue)];
    }

    static GameObject Model(GameObject root, string name)
    {
        var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        model.name = name;
        model.transform.SetParent(root.transform, false);
        return model;
    }

    /// <summary>The picture a tag shows before any scarf arrives: 3 × 3 pixels.</summary>
    static Sprite TemplateBadge()
    {
        var texture = new Texture2D(3, 3) { name = "template badge" };
        return Sprite.Create(texture, new Rect(0, 0, 3, 3), new Vector2(0.5f, 0.5f));
    }

    static SceneCatalog Scenes() => new SceneCatalog().Add("Race", _ => new GameObject("Ground"));

    /// <summary>A device signed in to the cloud, with a player document when <paramref name="playerName"/> is given.</summary>
    public async Task<TestWorld> AddDevice(string name, string? playerName = null, string club = "", bool signIn = true)
    {
        var device = new TestWorld(name, Scenes());
        devices.Add(device);
        cloud.Connect(device.World);
        if (signIn)
        {
            await Run(device, () => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        }
        if (playerName is not null)
        {
            await Run(device, () => FirestorePlayerData.InitializePlayerProfile(playerName, club, true));
        }
        As(device, () =>
        {
            device.World.Scenes.Load("Race");
            var manager = Net(device);
            manager.AddNetworkTemplate(Player);
            manager.AddNetworkTemplate(Bot);
            manager.NetworkTransport = Network.CreateTransport();
        });
        return device;
    }

    /// <summary>Starts hosting; when <paramref name="withPlayers"/>, every connecting client gets a racer.</summary>
    public static void Host(TestWorld host, bool withPlayers = true)
    {
        As(host, () =>
        {
            var manager = Net(host);
            if (withPlayers)
            {
                manager.OnClientConnectedCallback += id =>
                    EngineObject.Instantiate(Player).GetComponent<NetworkObject>()!.SpawnAsPlayerObject(id);
            }
            Assert.True(manager.StartHost());
        });
    }

    public static void Join(TestWorld client) => As(client, () => Assert.True(Net(client).StartClient()));

    public static NetworkNametag SpawnBot(TestWorld host)
    {
        NetworkNametag? tag = null;
        As(host, () =>
        {
            var bot = EngineObject.Instantiate(Bot);
            bot.GetComponent<NetworkObject>()!.Spawn();
            tag = bot.GetComponentInChildren<NetworkNametag>();
        });
        return tag!;
    }

    public static Task Run(TestWorld device, Func<Task> flow)
    {
        using (device.World.Enter())
        {
            return device.RunAsync(flow);
        }
    }

    public static Task<T> Run<T>(TestWorld device, Func<Task<T>> flow)
    {
        using (device.World.Enter())
        {
            return device.RunAsync(flow);
        }
    }

    public static void As(TestWorld device, Action action)
    {
        using (device.World.Enter())
        {
            action();
        }
    }

    public static NetworkManager Net(TestWorld device) => NetworkManager.For(device.World);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var d in devices)
            {
                d.World.Step(Frame);
            }
        }
    }

    /// <summary>Steps every device until <paramref name="condition"/> holds, giving cloud replies real time to arrive; fails after the bound.</summary>
    public async Task StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Not reached within {seconds} s: {what}");
            Step();
            await Task.Delay(1);
        }
    }

    public static IEnumerable<T> All<T>(TestWorld device) where T : class =>
        device.World.Objects.AllObjects.SelectMany(o => o.GetComponents<T>());

    /// <summary>The tag of <paramref name="clientId"/>'s racer as <paramref name="device"/> shows it.</summary>
    public static NetworkNametag TagOf(TestWorld device, ulong clientId) =>
        All<NetworkNametag>(device).Single(t => !t.bot && t.OwnerClientId == clientId);

    public static QuadSpawner QuadOf(TestWorld device, ulong clientId) =>
        All<QuadSpawner>(device).Single(q => !q.bot && q.OwnerClientId == clientId);

    public static List<NetworkNametag> BotTags(TestWorld device) =>
        All<NetworkNametag>(device).Where(t => t.bot).OrderBy(t => t.NetworkObjectId).ToList();

    public static string Shown(NetworkNametag tag) => tag.playerNameText!.text;

    /// <summary>Size of the badge's picture: 3 × 3 is the template's, (0, 0) no picture.</summary>
    public static (int, int) Badge(NetworkNametag tag) =>
        tag.scarfImage!.sprite is { } s ? (s.texture.width, s.texture.height) : (0, 0);

    /// <summary>Which model a racer shows, and the material of the third model when that one shows.</summary>
    public static string Model(QuadSpawner quads)
    {
        var shown = new[] { quads.quadClasico!, quads.quadFrontierless!, quads.model2! }.Where(m => m.activeSelf).ToList();
        if (shown.Count != 1)
        {
            return $"{shown.Count} models";
        }
        return shown[0] == quads.model2 ? "Model2:" + shown[0].GetComponent<MeshRenderer>()!.sharedMaterial!.name : shown[0].name;
    }

    public void Dispose()
    {
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
    }
}
