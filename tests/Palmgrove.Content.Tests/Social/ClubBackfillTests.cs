using Palmgrove.Content.Scenes;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Tests.Social;

public sealed class ClubBackfillTests
{
    // The title screen opens while the sign-in started by the intro is still running.
    [Fact]
    public async Task TheTitleScreenBackFillsTheClubsOnceThePlayerIsSignedIn()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        await cloud.Server.PutDocumentAsync("clubs/bare", "{\"clubName\":{\"string\":\"Bare\"}}");
        using var device = new TestWorld("title", GameScenes.Build());
        cloud.Connect(device.World);
        PlayerPrefs.SetInt("Tilbo", 1);
        SceneManager.LoadScene(TitleScreenScene.Name);
        device.Steps(3);
        Assert.Equal(0, device.Logs.Count("Error al obtener los clubs"));

        await device.RunAsync(() =>
        {
            new GameObject("Firebase").AddComponent<FirebaseInitializer>();
            return Task.CompletedTask;
        });
        // The title screen's own read of the player document before the sign-in fails, as it may; the back-fill waits.
        await device.PumpUntil(() => device.Logs.Count("Club bare actualizado con campos faltantes.") == 1 || device.Logs.Count("Error al obtener los clubs") > 0);
        var club = await device.RunAsync(() => CloudServices.Current.Database.Document("clubs/bare").GetSnapshotAsync());
        Assert.Equal(0, club.GetValue<long>("matchesPlayed"));
        Assert.Equal(0, device.Logs.Count("Error al obtener los clubs"));
    }
}
