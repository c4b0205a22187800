using Palmgrove.Platform.Mathematics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using System.Numerics;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>Counts a tag's name events from the moment the tag exists, before its spawn handler runs.</summary>
public sealed class NameEvents : MonoBehaviour
{
    public readonly List<string> names = new();

    protected override void Awake() => GetComponent<NetworkNametag>()!.OnNameChanged += names.Add;
}

/// <summary>
/// Racers of the name-tag tests, each device signed in to the real cloud with its own player document. Every
/// player object carries a name tag with text and badge, a camera that turns the tags and the three quad models;
/// bots carry a bot tag and the same models.
/// </summary>
public static class TagRacers
{
    public const string Red = "model2_rojo";
    public const string Blue = "model2_azul";

    /// <summary>Devices of one match on the empty race ground, each signed in to <paramref name="cloud"/>.</summary>
    public static DeviceSession Session(TestCloudServer cloud) =>
        new(Scenes(), "Race", 1, cloud: cloud)
        {
            Templates = { Player, Bot },
            PlayerTemplate = Player,
        };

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
    public static async Task<TestWorld> AddSignedIn(this DeviceSession session, string name, string? playerName = null, string club = "", bool signIn = true)
    {
        var device = session.Create(name);
        if (signIn)
        {
            await Run(device, () => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        }
        if (playerName is not null)
        {
            await Run(device, () => FirestorePlayerData.InitializePlayerProfile(playerName, club, true));
        }
        session.Load(device);
        return device;
    }

    public static NetworkNametag SpawnBot(TestWorld host) => Spawn(host, Bot).GetComponentInChildren<NetworkNametag>()!;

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
}
