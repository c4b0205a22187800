/*
 * Runs HideIfTilbo and ActivarPirra in a fresh TestWorld and checks which objects are active one
 * step later. The stored preference is written first, then the component is added and its fields
 * set inside a BeginBuild scope, and only after that does the world step. Preferences last as long
 * as the world, so a second greeting on the same world sees what the first one stored.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Tests.Startup;

public sealed class FirstStartMarkersTests
{
    /// <summary>
    /// The two settings differ only at stage 1: with tilbo1 the object stays hidden until stage 2,
    /// without it the object already shows at 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, false)]
    [InlineData(true, 2, true)]
    [InlineData(false, 0, false)]
    [InlineData(false, 1, true)]
    [InlineData(false, 2, true)]
    public void HideIfTilboKeepsItsObjectFromTheRightStage(bool tilbo1, int stage, bool shown)
    {
        using var w = new TestWorld();
        PlayerPrefs.SetInt("Tilbo", stage);
        var go = new GameObject("Guide");
        using (w.World.Objects.BeginBuild())
        {
            go.AddComponent<HideIfTilbo>().tilbo1 = tilbo1;
        }
        w.Step();
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void HideIfTilboReadsTheNamedPreference()
    {
        using var w = new TestWorld();
        PlayerPrefs.SetInt("Tilbo", 2);
        var go = new GameObject("Guide");
        using (w.World.Objects.BeginBuild())
        {
            // This preference is never written, so the object is hidden; had the component still
            // read "Tilbo", the stored 2 would have shown it.
            go.AddComponent<HideIfTilbo>().playerPrefName = "OtraEtapa";
        }
        w.Step();
        Assert.False(go.activeSelf);
    }

    // "Pirra" before the start (null = never written) → welcome, welcome-back shown after it; both start shown.
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, true, true)]
    public void ActivarPirraGreetsOnceByTheStoredState(int? pirra, bool welcome, bool welcomeBack)
    {
        using var w = new TestWorld();
        // A null row skips the write, so the missing key itself is tested and must act like a
        // stored 0.
        if (pirra is { } value)
        {
            PlayerPrefs.SetInt("Pirra", value);
        }
        var (hello, again) = Greet(w);
        Assert.Equal((welcome, welcomeBack), (hello.activeSelf, again.activeSelf));
        Assert.Equal(2, PlayerPrefs.GetInt("Pirra"));

        // The next start finds the greeting done and leaves both as the scene has them.
        var (nextHello, nextAgain) = Greet(w);
        Assert.Equal((true, true), (nextHello.activeSelf, nextAgain.activeSelf));
    }

    /// <summary>
    /// Both objects are active as created, so an inactive one in the result was switched off by the
    /// greeter.
    /// </summary>
    static (GameObject Welcome, GameObject WelcomeBack) Greet(TestWorld w)
    {
        var welcome = new GameObject("Bienvenida");
        var welcomeBack = new GameObject("De vuelta");
        using (w.World.Objects.BeginBuild())
        {
            var greeter = new GameObject("Pirra").AddComponent<ActivarPirra>();
            greeter.pirraBienvenida = welcome;
            greeter.pirraDeVuelta = welcomeBack;
        }
        w.Step();
        return (welcome, welcomeBack);
    }
}
