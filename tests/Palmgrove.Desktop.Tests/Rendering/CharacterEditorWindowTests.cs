/*
 * Checks in a real window that a returning player's stored look reaches the character on the
 * editor's stage. A headless world first signs the player in and stores the look in the cloud and
 * on the device. The game then runs as its own process on the same data folder and cloud address,
 * and leaves a screenshot. The log shows where the look came from, and counts of red and blue
 * pixels show that it was drawn.
 */
using System.Globalization;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class CharacterEditorWindowTests
{
    /// <summary>
    /// The pixel bounds in the test are measured for this size, so they must change with it.
    /// </summary>
    const int Width = 1280;
    const int Height = 720;

    // Blue hair and a red scout polo: colours nothing else on the editor's stage wears.
    static CustomizationData Customised() => new()
    {
        maleGender = 0,
        playerName = "Pia",
        hairTypeIndex = 9,
        hairColorIndex = 8,
        poloIndex = 4,
        tshirtIndex = 0,
        pantsIndex = 2,
        sneakersIndex = 3,
        hasGlasses = true,
        glassesColor = 2,
        customizationSlider = 0.7f,
        skinColorIndex = 2,
    };

    [Fact]
    public async Task TheEditorShowsTheStoredLookOnTheCharacter()
    {
        await using var cloud = await TestCloudServer.StartAsync(loopback: true);
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-editor-window-" + Guid.NewGuid().ToString("N"));
        var picture = Path.Combine(folder, "frame.png");
        try
        {
            // A player who was here before: signed in on this computer, the look in the device copy and the cloud.
            using (var device = new TestWorld("earlier run", dataPath: Path.Combine(folder, "data")))
            {
                cloud.Connect(device.World);
                await device.RunAsync(async () =>
                {
                    // Signing in comes first, because the trust marks below are stored under this
                    // user's id.
                    var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
                    await FirestorePlayerData.InitializePlayerProfile("Pia", "iniciacion", false);
                    await FirestorePlayerData.UpdateCustomization(Customised());
                    LocalCustomizationCache.Save(Customised());
                    LookTrust.Trust(LookTrust.Gender, user.UserId);
                    LookTrust.Trust(LookTrust.Customization, user.UserId);
                    PlayerPrefs.SetInt("Tilbo", 1);
                    PlayerPrefs.SetInt("Pirra", 2);
                    PlayerPrefs.Save();
                });
            }

            string output;
            using (var display = await XvfbDisplay.OpenAsync())
            {
                // 240 frames, four seconds at 60 a second, pass before the picture is judged.
                output = await GameRun.RunAsync(display.Display, "--scene", CharacterEditorScene.Name, "--window", $"{Width}x{Height}",
                    "--frames", (60 * 4).ToString(CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", picture,
                    "--data-dir", Path.Combine(folder, "data"), "--cloud", cloud.BaseAddress.ToString());
            }
            // The cloud holds the same look, so the picture alone could not tell that the device
            // copy was read.
            Assert.Contains("Cargando datos desde cache local.", output, StringComparison.Ordinal);
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var image, out var error), error);

            // Between the two panels, the character: the polo over the middle, the hair above it.
            int Count(int top, int bottom, Func<int, int, int, bool> test)
            {
                var n = 0;
                for (var y = top; y < bottom; y++)
                {
                    for (var x = 420; x < 860; x++)
                    {
                        var p = GameRun.Pixel(image, x, y);
                        n += test(p.r, p.g, p.b) ? 1 : 0;
                    }
                }
                return n;
            }
            // Red must be over twice green and blue: (200, 40, 50) passes, since 200 exceeds 80
            // and 100. The floor of 60 drops near-black pixels, whose ratios mean little.
            var polo = Count(250, 500, (r, g, b) => r > 60 && r > 2 * g && r > 2 * b);
            // These rows overlap the polo's from 250 to 299, but no pixel counts twice: one test
            // needs red above blue, the other blue above red.
            var hair = Count(40, 300, (r, g, b) => b > 60 && b > 1.6 * r && b > 1.4 * g);
            Assert.True(polo > 2000, $"only {polo} pixels of the red polo");
            Assert.True(hair > 300, $"only {hair} pixels of the blue hair");
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }
}
