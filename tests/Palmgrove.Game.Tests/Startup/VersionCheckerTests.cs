/*
 * Checks the version gate and the update button. The helper stores the version document, runs the
 * check on a new checker and returns its popup, which the tests read together with the time scale
 * and the warnings.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Tests.Startup;

// Each test owns its server: they change the shared version document.
public sealed class VersionCheckerTests
{
    /// <summary>
    /// The document must be stored before the check reads it; null fields skip the write. The popup
    /// starts hidden, so finding it active proves the checker showed it.
    /// </summary>
    static async Task<(VersionChecker Checker, GameObject Popup)> Check(TestWorld w, TestCloudServer cloud, string? fields)
    {
        if (fields is not null)
        {
            await cloud.Server.PutDocumentAsync("config/app_version", fields);
        }
        VersionChecker? checker = null;
        var popup = new GameObject("UpdatePopup");
        popup.SetActive(false);
        await w.RunAsync(() =>
        {
            checker = new GameObject("Version").AddComponent<VersionChecker>();
            checker.updatePopup = popup;
            return checker.CheckVersionAsync();
        });
        return (checker!, popup);
    }

    /// <summary>
    /// A minimum of 1 lets the running build pass and 2 blocks it, so the build's own number is at
    /// least 1 and below 2.
    /// </summary>
    [Theory]
    [InlineData("{\"min_supported_version\":{\"integer\":1}}", false)]
    [InlineData("{\"min_supported_version\":{\"integer\":2}}", true)]
    public async Task AnOlderBuildIsBlockedByThePopup(string fields, bool blocked)
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        cloud.Connect(w.World);
        var (_, popup) = await Check(w, cloud, fields);
        Assert.Equal(blocked, popup.activeSelf);
        // Blocking also stops game time; otherwise it runs at its normal scale of 1.
        Assert.Equal(blocked ? 0f : 1f, Palmgrove.Platform.Timing.Time.timeScale);
    }

    [Fact]
    public async Task AMissingFieldWarnsOnce()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        cloud.Connect(w.World);
        var (_, popup) = await Check(w, cloud, "{\"other\":{\"integer\":3}}");
        // Without the field the check lets the player in: one warning and no popup.
        Assert.Equal(1, w.Logs.Count("No se encontró el campo 'min_supported_version'."));
        Assert.False(popup.activeSelf);
        Assert.Single(w.Logs.Warnings);
    }

    /// <summary>
    /// The https address is opened; script, file and relative ones never reach the device.
    /// </summary>
    [Theory]
    [InlineData("https://palmgrove.game/update", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/page", false)]
    public void TheUpdateButtonOpensOnlyWebAddresses(string url, bool opened)
    {
        using var w = new TestWorld();
        var checker = new GameObject("Version").AddComponent<VersionChecker>();
        checker.updateUrl = url;
        checker.GoToUpdateURL();
        Assert.Equal(opened, w.World.Device.OpenedUrls.Contains(url));
    }
}
