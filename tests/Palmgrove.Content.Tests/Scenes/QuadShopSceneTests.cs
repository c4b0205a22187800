/*
 * Follows one player from sign-in through buying and choosing a quad to riding it in a race. The
 * player's profile and laurels are set up before the title screen loads; Press then clicks buttons
 * by their scene path, and each service-backed step is awaited through the interface change it
 * causes. The race at the end checks both the replicated quad id and the body that is shown.
 */
using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes;

// The quad shop as a player reaches it, against the real services; the race afterwards goes through the relay's
// real UDP server, so that part steps in real time.
public sealed class QuadShopSceneTests : IAsyncLifetime
{
    TestCloudServer cloud = null!;
    DeviceSession devices = null!;

    /// <summary>
    /// The session is handed the running server, so the server starts first and is disposed last.
    /// </summary>
    public async Task InitializeAsync()
    {
        cloud = await TestCloudServer.StartAsync();
        devices = new DeviceSession(GameScenes.Build(), TitleScreenScene.Name, cloud: cloud);
    }

    public async Task DisposeAsync()
    {
        devices.Dispose();
        await cloud.DisposeAsync();
    }

    /// <summary>
    /// Finds the button by its full path, so renaming or moving it in the scene breaks the test;
    /// the two frames let the click take effect, a scene change included.
    /// </summary>
    static void Press(TestWorld d, string path)
    {
        As(d, () => GameObject.Find(path)!.GetComponent<Button>()!.onClick.Invoke());
        d.Steps(2);
    }

    [Fact]
    public async Task AQuadBoughtAndChosenInTheShopIsTheOneTheNextRaceRides()
    {
        var d = devices.Create("player");
        var uid = await d.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false);
            return user.UserId;
        });
        await cloud.GivePlayerAsync(uid, new Dictionary<string, object?> { ["laurels"] = 1600 });
        // The scene loads only after the balance is granted, so the shop can be expected to show
        // 1600.
        devices.Load(d, transport: false);

        Press(d, "Quad Shop Button Canvas/Quad Shop Button");
        Assert.Equal(QuadShopScene.Name, As(d, () => SceneManager.GetActiveScene().name));
        var shop = Find<QuadShopCarousel>(d);
        await d.RunAsync(() => shop.Ready);
        await d.PumpUntil(() => shop.usandoGO!.activeSelf);
        Assert.Equal("Classic", As(d, () => GameObject.Find("Quad Shop Canvas/Quad Card/Quad Name")!.GetComponent<Text>()!.text));
        Assert.Equal("1600", shop.laurelTexts[0]!.text);

        Press(d, "Quad Shop Canvas/Arrow Row/Next Quad Button");
        Assert.Equal("Frontierless", shop.nameText!.text);
        Press(d, "Quad Shop Canvas/Quad Card/Action Slot/Buy Button");
        // The use button appearing is the sign that the purchase went through; the balance is read
        // only after that, and falls from 1600 to 100, a price of 1500.
        await d.PumpUntil(() => shop.useButton!.gameObject.activeSelf);
        Assert.Equal("100", shop.laurelTexts[0]!.text);
        Press(d, "Quad Shop Canvas/Quad Card/Action Slot/Use Button");
        // Waits until the shop marks the quad as in use before leaving, because the race is
        // expected to ride the stored choice.
        await d.PumpUntil(() => shop.usandoGO!.activeSelf);

        As(d, () => SceneManager.LoadScene(QuadCircuitScene.Name));
        QuadSpawner? own = null;
        devices.PumpReal(() =>
        {
            // Searched again on each pass, since the quad may not have spawned yet and its id can
            // arrive later; bots are skipped because the host may own them too.
            own = As(d, () => EngineObject.FindObjectsOfType<QuadSpawner>(true).FirstOrDefault(s => s.IsSpawned && s.IsOwner && !s.bot));
            return own is not null && own.currentQuadId.Value.Value == QuadSpawner.FrontierlessId;
        }, "the player's quad rides the frontierless body", 60);
        Assert.True(own!.quadFrontierless!.activeSelf);
        Assert.False(own.quadClasico!.activeSelf);
        // Ends the network session while the server is still up, ahead of DisposeAsync.
        As(d, () => Net(d).Shutdown());
    }
}
