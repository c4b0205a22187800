/*
 * Runs the friends screen in a real window and judges its screenshot by counting coloured pixels
 * in fixed rectangles of the 1280 × 720 frame. Two test devices first sign in to a loopback cloud
 * server and store the profiles of Ana and Pia, then the server is given the document that makes
 * Ana a friend of Pia. The game starts last, on Pia's data folder and against the same server.
 * That order matters, as the link needs both user IDs and the game has to find it all in place.
 */
using System.Globalization;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class FriendsWindowTests
{
    // A red scout polo under blue hair: colours nothing else on the friends screen shows.
    static CustomizationData AnasLook() => new()
    {
        maleGender = 0, hairTypeIndex = 9, hairColorIndex = 8, poloIndex = 4, tshirtIndex = 0, jacketIndex = 0, pantsIndex = 2, sneakersIndex = 3, skinColorIndex = 2,
    };

    [Fact]
    public async Task TheFriendListShowsEachFriendLiveInTheFriendsOwnLookOverTheCard()
    {
        await using var cloud = await TestCloudServer.StartAsync(loopback: true);
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-friends-window-" + Guid.NewGuid().ToString("N"));
        var picture = Path.Combine(folder, "frame.png");
        try
        {
            string ana;
            using (var device = new TestWorld("ana", dataPath: Path.Combine(folder, "ana")))
            {
                cloud.Connect(device.World);
                ana = await device.RunAsync(async () =>
                {
                    var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
                    await FirestorePlayerData.InitializePlayerProfile("Ana", "iniciacion", false);
                    await FirestorePlayerData.UpdateCustomization(AnasLook());
                    return user.UserId;
                });
            }

            // Pia, who played here before, has Ana among her friends.
            using (var device = new TestWorld("pia", dataPath: Path.Combine(folder, "data")))
            {
                // This device writes to the "data" folder that the game later gets as --data-dir,
                // so the game starts from what Pia's device left there.
                cloud.Connect(device.World);
                var pia = await device.RunAsync(async () =>
                {
                    var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
                    await FirestorePlayerData.InitializePlayerProfile("Pia", "iniciacion", true);
                    PlayerPrefs.SetInt("Tilbo", 2);
                    PlayerPrefs.SetInt("Pirra", 2);
                    PlayerPrefs.Save();
                    return user.UserId;
                });
                // The link goes straight onto the server under Pia's ID, with Ana's ID both as the
                // document's name and as its friendUID.
                await cloud.Server.PutDocumentAsync($"players/{pia}/friends/{ana}", "{\"friendUID\":{\"string\":\"" + ana + "\"}}");
            }

            string output;
            using (var display = await XvfbDisplay.OpenAsync())
            {
                // 240 frames on the fixed step are 4 s of game time however slow the machine is,
                // which leaves time for the friend to be fetched and drawn.
                output = await GameRun.RunAsync(display.Display, "--scene", FriendsScene.Name, "--window", "1280x720",
                    "--frames", (60 * 4).ToString(CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", picture,
                    "--data-dir", Path.Combine(folder, "data"), "--cloud", cloud.BaseAddress.ToString());
            }
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var image, out var error), error + "\n" + output);

            // The first place (its left edge at x 410 of the middle column): the preview above, the card below.
            int Count(int left, int top, int right, int bottom, Func<int, int, int, bool> test)
            {
                // The right and bottom bounds are left out, so the preview's 410 to 556 by 85 to
                // 415 is 146 × 330 = 48,180 pixels.
                var n = 0;
                for (var y = top; y < bottom; y++)
                {
                    for (var x = left; x < right; x++)
                    {
                        var p = GameRun.Pixel(image, x, y);
                        n += test(p.r, p.g, p.b) ? 1 : 0;
                    }
                }
                return n;
            }
            // Red must be over twice each other channel, so shading keeps a match: (120, 40, 50)
            // counts, (120, 70, 50) does not.
            var polo = Count(410, 85, 556, 415, (r, g, b) => r > 90 && r > 2 * g && r > 2 * b);
            var hair = Count(410, 85, 556, 415, (r, g, b) => b > 60 && b > 1.6 * r && b > 1.2 * g && r < 90);
            // The card's rectangle starts at row 415, where the preview's ends, so no pixel counts
            // for both; 3000 is under a quarter of its 13,140.
            var card = Count(410, 415, 556, 505, (r, g, b) => b > 110 && b > 1.4 * r && g < 130);
            Assert.True(polo > 300, $"only {polo} pixels of Ana's red polo in the first place's preview\n{output}");
            Assert.True(hair > 40, $"only {hair} pixels of Ana's blue hair in the first place's preview");
            Assert.True(card > 3000, $"only {card} pixels of the card under the preview");
            // The other two places offer adding a friend: no polo there.
            Assert.True(Count(567, 85, 870, 415, (r, g, b) => r > 90 && r > 2 * g && r > 2 * b) < 50, "a polo in a place without a friend");
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }
}
