using System.Text.Json;
using Palmgrove.Platform.Device;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

/// <summary>The title screen's figures as a scene lays them out: one of each text, two laurel texts and a gap, a scarf image and material.</summary>
sealed class TitleScreen
{
    public const string Before = "before";

    TitleScreen(TestWorld device) => Device = device;

    public TestWorld Device { get; }
    public TitleScreenDataManager Manager { get; private set; } = null!;
    public Text Name { get; private set; } = null!;
    public Text Level { get; private set; } = null!;
    public Text Club { get; private set; } = null!;
    public Text[] Laurels { get; private set; } = [];
    public Text Ranking { get; private set; } = null!;
    public Text Points { get; private set; } = null!;
    public RawImage Scarf { get; private set; } = null!;
    public Material ScarfMaterial { get; private set; } = null!;
    public Button RankingButton { get; private set; } = null!;

    /// <summary>The club and ranking texts at each raise of the update event.</summary>
    public List<(string Club, string Ranking)> Updates { get; } = [];

    public static string ScarfPath => Path.Combine(Application.persistentDataPath, TitleScreenDataManager.ScarfFileName);

    /// <summary>Builds the screen on the device's main thread, every text reading <see cref="Before"/>, and runs its first frame.</summary>
    public static async Task<TitleScreen> Open(TestWorld device)
    {
        var screen = new TitleScreen(device);
        await device.RunAsync(() =>
        {
            using (device.World.Objects.BeginBuild())
            {
                var m = new GameObject("Title data").AddComponent<TitleScreenDataManager>();
                screen.Name = Label("Name");
                screen.Level = Label("Level");
                screen.Club = Label("Club");
                screen.Laurels = [Label("Laurels"), Label("Shop laurels")];
                screen.Ranking = Label("Ranking");
                screen.Points = Label("Points");
                screen.Scarf = new GameObject("Scarf", typeof(RectTransform)).AddComponent<RawImage>();
                screen.ScarfMaterial = new Material("Scarf");
                screen.RankingButton = new GameObject("Ranking button", typeof(RectTransform)).AddComponent<Button>();
                m.playerNameText = [screen.Name];
                m.playerLevelText = [screen.Level];
                m.playerClubText = [screen.Club];
                m.playerLaurelsTexts = [screen.Laurels[0], null, screen.Laurels[1]];
                m.clubRankingText = screen.Ranking;
                m.clubPointsText = screen.Points;
                m.clubScarfImage = [screen.Scarf];
                m.clubScarfMaterial = screen.ScarfMaterial;
                m.rankingButton = screen.RankingButton;
                m.OnDataUpdated += () => screen.Updates.Add((screen.Club.text, screen.Ranking.text));
                screen.Manager = m;
            }
            return Task.CompletedTask;
        });
        device.Step();
        return screen;
    }

    static Text Label(string name)
    {
        var text = new GameObject(name, typeof(RectTransform)).AddComponent<Text>();
        text.text = Before;
        return text;
    }

    /// <summary>Name, level, first and second laurel texts, club, ranking and points as shown.</summary>
    public string[] Shown() => [Name.text, Level.text, Laurels[0].text, Laurels[1].text, Club.text, Ranking.text, Points.text];

    public Task Load() => Device.RunAsync(() => Manager.LoadLocalDataOrFetchAsync());

    public static async Task<string> SignIn(TestWorld w) =>
        (await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync())).UserId;

    /// <summary>The player's document as the operator writes it, past the rules a player's own write must pass.</summary>
    public static Task WritePlayer(TestCloudServer cloud, Dictionary<string, object?> fields) =>
        cloud.Server.PutDocumentAsync("players/" + FirestorePlayerData.userId, Typed(fields));

    public static byte[] Png(int width, int height) =>
        ImageCodec.EncodePng(width, height, Enumerable.Repeat((byte)200, width * height * 4).ToArray());

    public static string NewClubId() => "c" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>A club document as the operator writes it; integers and texts only.</summary>
    public static Task PutClub(TestCloudServer cloud, string id, params (string Key, object Value)[] fields) =>
        cloud.Server.PutDocumentAsync("clubs/" + id, Typed(fields.ToDictionary(f => f.Key, f => (object?)f.Value)));

    static string Typed(Dictionary<string, object?> fields) => TypedFields.Json(fields);

    /// <summary>A club whose scarf is a <paramref name="width"/> × <paramref name="height"/> picture in the file store.</summary>
    public static async Task PutClubWithScarf(TestWorld uploader, TestCloudServer cloud, string id, int width, int height, params (string Key, object Value)[] fields)
    {
        var address = await uploader.RunAsync(() => CloudServices.Current.Storage.UploadAsync($"scarves/scarf_{id}.png", Png(width, height)));
        await PutClub(cloud, id, [.. fields, ("scarfImageUrl", address)]);
    }
}
