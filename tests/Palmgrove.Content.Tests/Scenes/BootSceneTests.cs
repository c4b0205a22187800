/*
 * Drives the boot scene to the intro with a test cloud, then again from the copy left on disk, and
 * follows the failure and retry when no cloud answers. Device builds a world over a given folder
 * and points it at the cloud or at a dead address, and Boot loads the scene and hands back its
 * downloader. The folder carries the bundle from one world to the next, so each test makes its own
 * and deletes it in a finally block.
 */
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Bundles;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;

namespace Palmgrove.Content.Tests.Scenes;

// The game's first scene against the real services: the content bundle the cloud seeds, the device's copy of it,
// and a cloud that can't be reached.
public sealed class BootSceneTests : IAsyncLifetime
{
    const string Token = "tok-3f9a1c";
    /// <summary>
    /// xUnit makes a new instance for each test and awaits InitializeAsync first, so this is set
    /// before a test body runs and no two tests share a server.
    /// </summary>
    TestCloudServer cloud = null!;

    public async Task InitializeAsync() => cloud = await TestCloudServer.StartAsync();

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    static readonly Uri Nowhere = new("http://127.0.0.1:9/");

    /// <summary>
    /// A null cloud means one that can't be reached, with a two-second timeout so that a hanging
    /// request can't hold the test up for long.
    /// </summary>
    static TestWorld Device(string folder, TestCloudServer? cloud, ScriptedInputSource? input = null)
    {
        var w = new TestWorld("boot", GameScenes.Build(), folder);
        if (cloud is null)
        {
            CloudServices.Configure(w.World, new CloudSettings { BaseAddress = Nowhere, RequestTimeout = TimeSpan.FromSeconds(2) });
        }
        else
        {
            cloud.Connect(w.World);
        }
        InputState.Of(w.World).Source = input ?? new ScriptedInputSource();
        return w;
    }

    /// <summary>
    /// Changes the downloader's address straight after the load, before the test steps the world,
    /// so the token is in place for the pumping that follows. Single throws unless exactly one
    /// object carries a downloader.
    /// </summary>
    static AssetBundleDownloader Boot(TestWorld w)
    {
        w.World.Scenes.Load(GameScenes.FirstScene);
        var downloader = w.World.Objects.AllObjects.Select(o => o.GetComponent<AssetBundleDownloader>()).Single(c => c is not null)!;
        // The deployment's address carries an access token; it must never reach the log.
        downloader.bundleURL += "?alt=media&token=" + Token;
        return downloader;
    }

    static string Scene => SceneManager.GetActiveScene().name;

    [Fact]
    public async Task TheSeededBundleComesDownOnceAndTheNextStartUsesTheDevicesCopyWithoutNetwork()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second one opens the same folder.
            using (var first = Device(folder, cloud))
            {
                Boot(first);
                Assert.Equal(BootScene.Name, Scene);
                await first.PumpUntil(() => Scene == IntroScene.Name);

                var bundle = AssetBundleDownloader.loadedBundle!;
                Assert.Equal((AssetBundleDownloader.BundlePath, 1), (bundle.name, bundle.version));
                Assert.Equal(1, first.Logs.Count("Asset Bundle descargado correctamente o cargado de cache"));
                Assert.Equal(1, first.Logs.Count("Preparado para cargar escena: Intro"));
                Assert.Empty(first.Logs.Errors);
                Assert.DoesNotContain(first.Logs.Entries, e => e.Message.Contains(Token, StringComparison.Ordinal));
                // The first scene's connectivity watch goes on through the intro, whose own copy removes itself.
                first.Step();
                Assert.Single(first.World.Objects.AllObjects, o => o.GetComponent<InternetCheckPanel>() is not null);

                // The editor's country scarves are the bundle's knitted designs: a fringe darker than the stripe.
                var scarves = CountryScarves.Build();
                Assert.Equal(8, scarves.Count);
                Assert.All(scarves, s => Assert.True(bundle.Contains(CountryScarves.BundleFolder + s.name), s.name));
                var spain = scarves[1].texture!;
                Assert.Equal("Spain.png", scarves[1].name);
                // Both samples come from row height - 1: x = 0 lies in the fringe, width / 2 in
                // the stripe, and the lower red value counts as darker.
                Assert.True(spain.GetPixel(0, spain.height - 1).r < spain.GetPixel(spain.width / 2, spain.height - 1).r);

                // Hashes the file on disk rather than the loaded bundle, because the file is what
                // the next start has to rely on.
                var archive = File.ReadAllBytes(ContentBundles.Current.CachedFile(AssetBundleDownloader.BundlePath, 1)!);
                Assert.Equal(AssetBundleDownloader.ShippedChecksums[1], ContentBundles.Sha256Of(archive));
            }

            // With no cloud to ask, only the stored copy can bring this world to the intro without
            // an error.
            using var again = Device(folder, null);
            Boot(again);
            await again.PumpUntil(() => Scene == IntroScene.Name);
            Assert.NotNull(AssetBundleDownloader.loadedBundle);
            Assert.Empty(again.Logs.Errors);
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    [Fact]
    public async Task WithoutTheCloudTheFirstStartShowsWhyWithARetryThatAsksAgain()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-boot-" + Guid.NewGuid().ToString("N"));
        var input = new ScriptedInputSource();
        try
        {
            using var w = Device(folder, null, input);
            var downloader = Boot(w);
            await w.PumpUntil(() => downloader.errorPanel!.activeSelf);

            Assert.Equal(BootScene.Name, Scene);
            var error = Assert.Single(w.Logs.Errors);
            Assert.StartsWith("Error al descargar el Asset Bundle: The content bundle could not be downloaded: ", error.Message, StringComparison.Ordinal);
            // The panel shows the logged reason without the log's prefix, which the range cuts off
            // by its length.
            Assert.Equal(downloader.errorText!.text, error.Message["Error al descargar el Asset Bundle: ".Length..]);
            Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains(Token, StringComparison.Ordinal));

            // The retry button, where a player touches it, asks again (and fails again here, saying so again).
            input.TouchDown(0, new Vector2(640, 266));
            w.Step();
            input.TouchUp(0);
            w.Step();
            // The panel has to be seen closed first, or the wait below would end at once on the
            // panel left open by the first failure.
            Assert.False(downloader.errorPanel!.activeSelf);
            await w.PumpUntil(() => downloader.errorPanel!.activeSelf);
            Assert.Equal(2, w.Logs.Errors.Count());
            Assert.Null(AssetBundleDownloader.loadedBundle);
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }
}
