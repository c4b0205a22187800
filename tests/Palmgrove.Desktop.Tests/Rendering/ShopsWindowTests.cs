using System.Globalization;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class ShopsWindowTests
{
    const int Width = 1280;
    const int Height = 720;

    // Count the pixels of a region (from the top) that pass a colour test.
    static int Count(DecodedImage image, int left, int top, int right, int bottom, Func<int, int, int, bool> test)
    {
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

    static bool Red(int r, int g, int b) => r > 120 && r > 2.2 * g && r > 2.2 * b;

    static bool Yellow(int r, int g, int b) => r > 180 && g > 150 && b < 120;

    static bool Card(int r, int g, int b) => r > 235 && g > 230 && b > 215;

    // A player who was here before, signed in on this computer past the first start, with laurels to spend; then the
    // quad shop, the clothes shop and the title screen's gift box, each drawn in the window on one display.
    [Fact]
    public async Task BothShopsAndTheGiftBoxAreDrawnInTheWindow()
    {
        await using var cloud = await TestCloudServer.StartAsync(loopback: true);
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-shops-window-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        try
        {
            using (var device = new TestWorld("earlier run", dataPath: data))
            {
                cloud.Connect(device.World);
                var uid = await device.RunAsync(async () =>
                {
                    var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
                    await FirestorePlayerData.InitializePlayerProfile("Pia", "iniciacion", false);
                    PlayerPrefs.SetInt("Tilbo", 2);
                    PlayerPrefs.SetInt("Pirra", 2);
                    PlayerPrefs.Save();
                    return user.UserId;
                });
                await cloud.GivePlayerAsync(uid, new Dictionary<string, object?> { ["laurels"] = 3000 });
            }

            var pictures = new Dictionary<string, DecodedImage>();
            using (var display = await XvfbDisplay.OpenAsync())
            {
                foreach (var (scene, frames) in new[] { (QuadShopScene.Name, 150), (ClothesShopScene.Name, 150), (TitleScreenScene.Name, 200) })
                {
                    var picture = Path.Combine(folder, scene + ".png");
                    await GameRun.RunAsync(display.Display, "--scene", scene, "--window", $"{Width}x{Height}", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                        "--fixed-step", "--screenshot", picture, "--data-dir", data, "--cloud", cloud.BaseAddress.ToString(), "--assume-connected");
                    Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var image, out var error), error);
                    pictures[scene] = image;
                }
            }

            // The quad shop: the classic quad's red body in front of the camera, left of the card.
            var quadShop = pictures[QuadShopScene.Name];
            var body = Count(quadShop, 300, 260, 660, 520, Red);
            Assert.True(body > 3000, $"only {body} pixels of the classic quad's body");
            Assert.True(Count(quadShop, 850, 100, 1250, 520, Card) > 60000, "the quad's card is not drawn at the right");

            // The clothes shop: the garments' swatches in the panel at the right, the character on the stage.
            var clothesShop = pictures[ClothesShopScene.Name];
            var swatches = Count(clothesShop, 820, 90, 1240, 520, (r, g, b) => !Card(r, g, b));
            Assert.True(swatches > 20000, $"only {swatches} pixels of garments in the panel");
            // Hair, skin and trousers are darker than the wall, the stage and the sky around the character.
            var character = Count(clothesShop, 600, 150, 785, 560, (r, g, b) => r + g + b < 400);
            Assert.True(character > 3000, $"only {character} pixels of the character on the stage");

            // The title screen: the red gift box with its yellow ribbon in the bottom band.
            var title = pictures[TitleScreenScene.Name];
            var box = Count(title, 360, 500, 520, 640, Red);
            var ribbon = Count(title, 360, 500, 520, 640, Yellow);
            Assert.True(box > 4000, $"only {box} pixels of the gift box");
            Assert.True(ribbon > 600, $"only {ribbon} pixels of its ribbon");
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }
}
