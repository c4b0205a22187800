using System.Diagnostics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Social;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The club screens in one window, walked through as a player does: the scarf designer, the club picker, a club's
// join panel, the picker dragged down to its last club and, by way of the title screen's club row, the club
// ranking. A club with a magenta scarf (a colour nothing else on these screens shows) stands in the cloud, so each
// screen that shows scarves shows it.
[Collection(RealTimeWindow.Name)]
public sealed class ClubScreensWindowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task TheDesignerThePickerTheJoinPanelAndTheRankingShowTheirScarves()
    {
        await using var cloud = await TestCloudServer.StartAsync(loopback: true);
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-clubs-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            var scarf = await FoundMagentaClub(cloud, Path.Combine(folder, "ana"));
            // More clubs than the picker's first read holds, after Los Tigres; only the last shows a scarf.
            await Task.WhenAll(Enumerable.Range(0, MoreClubs).Select(i => cloud.Server.MergeDocumentAsync($"clubs/zz_{i:00}", TypedFields.Json(new Dictionary<string, object?>
            {
                ["clubName"] = $"Club {i:00}", ["points"] = 0, ["ranking"] = 0, ["scarfImageUrl"] = i == MoreClubs - 1 ? scarf : null,
            }))));
            // Pia, past the first start, plays in the window.
            using (var device = new TestWorld("pia", dataPath: Path.Combine(folder, "data")))
            {
                cloud.Connect(device.World);
                await device.RunAsync(async () =>
                {
                    await CloudServices.Current.Auth.SignInAnonymouslyAsync();
                    await FirestorePlayerData.InitializePlayerProfile("Pia", "iniciacion", true);
                    PlayerPrefs.SetInt("Tilbo", 2);
                    PlayerPrefs.SetInt("Pirra", 2);
                    PlayerPrefs.Save();
                });
            }

            using var display = await XvfbDisplay.OpenAsync();
            using var game = GameRun.Start(display.Display, ["--scene", CreateClubScene.Name, "--window", "1280x720", "--data-dir", Path.Combine(folder, "data"), "--cloud", cloud.BaseAddress.ToString()]);
            var output = game.StandardOutput.ReadToEndAsync();
            var clock = Stopwatch.StartNew();
            try
            {
                var window = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);

                // The designer: the default scarf, blue with a red shield, on its stage and on the model.
                await window.UntilShownAsync((40, 75, 560, 280), image => GameRun.Count(image, Blue) > 20_000 && GameRun.Count(image, Red) > 3_000, clock, Patience, "the designer's scarf");
                await window.UntilShownAsync((826, 65, 405, 200), image => GameRun.Count(image, Blue) > 10_000, clock, Patience, "the scarf model's picture");

                // The picker, with the club's card and its scarf.
                await window.ClickAsync(1040, 571);
                await window.UntilShownAsync((60, 105, 264, 181), image => GameRun.Count(image, Magenta) > 5_000, clock, Patience, "the club's scarf in the picker");

                // The join panel: the scarf on the model at the left, the card at the right.
                await window.ClickAsync(192, 196);
                await window.UntilShownAsync((100, 100, 520, 300), image => GameRun.Count(image, Magenta) > 20_000, clock, Patience, "the club's scarf on the join panel's model");

                // Back to the picker, to the title screen, and by the card's club row to the ranking.
                await window.ClickAsync(980, 617);
                await window.UntilShownAsync((60, 105, 264, 181), image => GameRun.Count(image, Magenta) > 5_000, clock, Patience, "the picker again");

                // Dragged up, the grid reads the rest of the clubs, and the last one's scarf comes up from below.
                for (var drag = 0; drag < 4; drag++)
                {
                    await window.DragAsync(640, 650, 0, -500);
                }
                await window.UntilShownAsync((60, 500, 264, 181), image => GameRun.Count(image, Magenta) > 5_000, clock, Patience, "the last club's scarf at the bottom of the scrolled picker");
                await window.ClickAsync(100, 45);
                await Task.Delay(TimeSpan.FromSeconds(3));
                await window.ClickAsync(1060, 392);
                await window.UntilShownAsync((130, 95, 120, 62), image => GameRun.Count(image, Magenta) > 1_500, clock, Patience, "the club's scarf in the ranking's first row");
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(true);
                }
                await game.WaitForExitAsync();
                _ = await output;
            }
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    // Ana founds "Los Tigres" with a magenta scarf in the file store, as the founding screen does.
    const int MoreClubs = 40;

    static async Task<string> FoundMagentaClub(TestCloudServer cloud, string folder)
    {
        using var device = new TestWorld("ana", dataPath: folder);
        cloud.Connect(device.World);
        var uid = await device.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false);
            return user.UserId;
        });
        await cloud.GivePlayerAsync(uid, new Dictionary<string, object?> { ["laurels"] = ClubCreationScript.FoundingCost });
        return await device.RunAsync(async () =>
        {
            var picture = new Texture2D(64, 32);
            picture.SetPixels32(Enumerable.Repeat(new Color32(255, 0, 255, 255), 64 * 32).ToArray());
            var url = await CloudServices.Current.Storage.UploadAsync("scarves/scarf_los_tigres.png", picture.EncodeToPNG());
            var db = CloudServices.Current.Database;
            await db.RunTransactionAsync(t =>
            {
                t.Update(db.Document("players/" + uid), new Dictionary<string, object?> { ["playerClub"] = "los_tigres", ["laurels"] = 0 });
                t.Create(db.Document("clubs/los_tigres"), new Dictionary<string, object?>
                {
                    ["clubName"] = "Los Tigres", ["scarfImageUrl"] = url, ["ownerId"] = uid, ["points"] = 0, ["ranking"] = 0,
                    ["matchesPlayed"] = 0, ["members"] = new List<object?> { "Ana" }, ["createdAt"] = FieldValue.ServerTimestamp,
                });
                return Task.CompletedTask;
            });
            return url;
        });
    }

    static bool Blue(Color32 p) => p.b > 120 && p.b > p.r * 2 && p.g < 140;

    static bool Red(Color32 p) => p.r > 150 && p.g < 90 && p.b < 90;

    static bool Magenta(Color32 p) => p.r > 120 && p.b > 120 && p.g < 90;
}
