/*
 * Drives the title screen's account panel on simulated devices that share one cloud, and checks
 * the session, the device's stored copies, the logs and the scene after each flow. A test first
 * makes an anonymous player with AnonymousPlayer, then builds the panel with Open, which loads the
 * title screen. Sign-in has to wait for a choice, so Begin starts it without awaiting, the test
 * answers the chooser and perhaps the switch question, and Finished pumps the device until the
 * flow ends. Sign-out is a plain call. Link, switch and sign-out end in a scene load some frames
 * later, which the tests reach by stepping the world.
 */
using Palmgrove.Platform.Device;
using Palmgrove.Platform.Services;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Tests.Startup;

// The title screen's Google account panel against the real cloud: link, switch (asked first) and sign out.
public sealed class FirebaseGoogleSignInTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// The cloud is shared by the tests of this class, so eight random hex digits keep a second
    /// call for "lino" from meeting an account that is already linked.
    /// </summary>
    static string NewAccount(string who) => who + "." + Guid.NewGuid().ToString("N")[..8] + "@example.com";

    /// <summary>
    /// The two scenes the flows load by name: the title screen after a link or switch, the intro
    /// after a sign-out. Neither holds a panel, so after a load the old panel is gone and no new
    /// one appears until Open builds it.
    /// </summary>
    static readonly SceneCatalog Scenes = new SceneCatalog()
        .Add("Title Screen", _ => new GameObject("Title"))
        .Add("Intro", _ => new GameObject("Intro"));

    /// <summary>
    /// Email and Marker are the very objects assigned to the component, so reading them shows what
    /// the component wrote.
    /// </summary>
    sealed record Panel(FirebaseGoogleSignIn Account, GatedChooser Chooser, GameObject Service, Text Email, GameObject Marker);

    TestWorld Device(string name = "device")
    {
        var w = new TestWorld(name, Scenes);
        fixture.Cloud.Connect(w.World);
        return w;
    }

    /// <summary>
    /// The title screen is loaded before the panel is built, because a scene load takes the objects
    /// of the scene before it. Call it after AnonymousPlayer, so that the panel finds the signed-in
    /// user when it starts.
    /// </summary>
    static Panel Open(TestWorld w)
    {
        var chooser = new GatedChooser();
        GoogleSignIn.DefaultInstance.InstallChooser(chooser);
        w.World.Scenes.Load("Title Screen");
        // This service survives scene loads, so when it disappears that is the work of the reset,
        // which goes by the tag, and not of the reload.
        var service = new GameObject("Cloud Services") { tag = destroySingletone.Tag };
        EngineObject.DontDestroyOnLoad(service);
        var reset = new GameObject("Reset").AddComponent<destroySingletone>();
        // Off before the first step, so opening the panel doesn't set off the reset. A finished
        // flow switches it on; the closed-chooser test checks that it is still off.
        reset.gameObject.SetActive(false);
        var account = new GameObject("Account").AddComponent<FirebaseGoogleSignIn>();
        account.signInPanel = new GameObject("Sign In");
        account.signOutPanel = new GameObject("Sign Out");
        account.mainButtonNotification = new GameObject("Marker");
        account.signedInEmailText = new GameObject("Email").AddComponent<Text>();
        account.errorText = new GameObject("Error").AddComponent<Text>();
        account.switchQuestion = new GameObject("Question");
        account.destroySingletones = reset.gameObject;
        // The frame runs once the fields are assigned, so start-up work done in it finds a fully
        // wired panel.
        w.Step();
        return new Panel(account, chooser, service, account.signedInEmailText, account.mainButtonNotification);
    }

    // A device whose anonymous player has its document and the device's copies of it.
    static async Task<string> AnonymousPlayer(TestWorld w, string name)
    {
        var uid = await w.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            // No initializer runs in these tests, so its static user is set by hand; the switch
            // and sign-out tests check that the flow changes it.
            FirebaseInitializer.User = user;
            await FirestorePlayerData.InitializePlayerProfile(name, FirestorePlayerData.StarterClub, true);
            return user.UserId;
        });
        // These are the traces DeviceHoldsAnAccount looks for. The scarf's bytes don't matter,
        // since the check asks just whether the file exists. Tilbo starts at 1 so that the
        // sign-out test can see it go back to 0.
        LocalCustomizationCache.Save(new CustomizationData { playerName = name });
        File.WriteAllBytes(Path.Combine(Application.persistentDataPath, TitleScreenDataManager.ScarfFileName), [1, 2, 3]);
        LookTrust.Trust(LookTrust.Customization, uid);
        PlayerPrefs.SetString("playerName", name);
        PlayerPrefs.SetInt("Tilbo", 1);
        return uid;
    }

    /// <summary>
    /// One trace out of five is enough for true. A false result therefore proves that all five are
    /// gone, while a true result proves no more than that something is left.
    /// </summary>
    static bool DeviceHoldsAnAccount() =>
        LocalCustomizationCache.Exists()
        || File.Exists(Path.Combine(Application.persistentDataPath, TitleScreenDataManager.ScarfFileName))
        || PlayerPrefs.HasKey(LookTrust.Customization) || PlayerPrefs.HasKey(LookTrust.Account) || PlayerPrefs.HasKey("playerName");

    static string Scene => SceneManager.GetActiveScene().name;

    // Starts a flow on the device's main thread without waiting for it (the chooser is still open).
    static Task Begin(TestWorld w, Func<Task> flow)
    {
        var previous = SynchronizationContext.Current;
        // The flow's awaits capture this context, so what follows them is queued on the device's
        // main thread and runs when the world is pumped. The old context comes back in the finally
        // block, even if the flow throws at once; otherwise the test's own awaits would resume on
        // the device's queue.
        SynchronizationContext.SetSynchronizationContext(w.World.Tasks);
        try
        {
            return flow();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// IsCompleted is also true for a faulted or cancelled task, and the flow's exception isn't
    /// rethrown here, so tests have to look at the logs and the state for failures.
    /// </summary>
    static Task Finished(TestWorld w, Task flow) => w.PumpUntil(() => flow.IsCompleted);

    [Fact]
    public async Task LinkingKeepsTheAccountAndItsDeviceCopyAndReloadsTheScreenAfterTheReset()
    {
        using var w = Device();
        var uid = await AnonymousPlayer(w, "Lino");
        var p = Open(w);
        var account = NewAccount("lino");

        var signIn = Begin(w, p.Account.SignInWithGoogleAsync);
        // A second press while the chooser is open must return by itself: it logs the refusal and
        // opens no second chooser, so the count stays at 1.
        await w.RunAsync(() => p.Account.SignInWithGoogleAsync());
        Assert.Equal(1, w.Logs.Count("Sign-in already in progress."));
        Assert.Equal(1, p.Chooser.Opened);
        p.Chooser.Pick(account);
        await Finished(w, signIn);

        Assert.Empty(w.Logs.Errors);
        // The same id after the link shows that Google was added to the anonymous player, not put
        // in its place.
        Assert.Equal(uid, CloudServices.Current.Auth.CurrentUser!.UserId);
        Assert.Equal(1, w.Logs.Count("Linking anonymous account with Google..."));
        // The hyphen is U+2011, the non-breaking one. A plain hyphen in its place would not match
        // the log.
        Assert.Equal(1, w.Logs.Count("Google Sign\u2011In successful. UID: " + uid));
        Assert.True(FirebaseGoogleSignIn.SignedInWithGoogle);
        Assert.Equal(account.ToLowerInvariant(), p.Email.text.ToLowerInvariant());
        Assert.False(p.Marker.activeSelf);
        Assert.True(DeviceHoldsAnAccount());

        // The reset (delay 0) takes the persistent service before the reload 0.2 s later.
        w.Step();
        Assert.False(p.Service.IsAlive());
        // At 60 steps a second, the seven steps so far are about 0.12 s, so the panel still
        // stands. Ten more make about 0.28 s, past the 0.2 s delay, and the reload has taken it.
        w.Steps(6);
        Assert.True(p.Account.IsAlive());
        w.Steps(10);
        Assert.False(p.Account.IsAlive());
        Assert.Equal("Title Screen", Scene);
    }

    [Fact]
    public async Task SwitchingToAnAccountThatHasAPlayerAsksFirstAndThenLeavesNothingOfTheOtherOnTheDevice()
    {
        var account = NewAccount("rosa");
        string first;
        // The laptop links the Google account to Rosa's player and is then closed. When the
        // desktop tries to link the same account, the cloud finds it taken, and that brings up the
        // switch question.
        using (var laptop = Device("laptop"))
        {
            first = await AnonymousPlayer(laptop, "Rosa");
            var p = Open(laptop);
            var linking = Begin(laptop, p.Account.SignInWithGoogleAsync);
            p.Chooser.Pick(account);
            await Finished(laptop, linking);
        }

        using var w = Device("desktop");
        var second = await AnonymousPlayer(w, "Otro");
        var panel = Open(w);

        // Asked, the player stays: nothing changes.
        var stay = Begin(w, panel.Account.SignInWithGoogleAsync);
        panel.Chooser.Pick(account);
        // The flow is paused on the question here, and the session must still be the desktop's own
        // player until an answer comes.
        await w.PumpUntil(() => panel.Account.switchQuestion!.activeSelf);
        Assert.Equal(second, CloudServices.Current.Auth.CurrentUser!.UserId);
        panel.Account.CancelSwitch();
        await Finished(w, stay);
        Assert.Equal(second, CloudServices.Current.Auth.CurrentUser!.UserId);
        Assert.True(DeviceHoldsAnAccount());
        Assert.False(panel.Account.signInInProgress);

        // Asked again, the player switches to the Google account's player.
        var go = Begin(w, panel.Account.SignInWithGoogleAsync);
        panel.Chooser.Pick(account);
        await w.PumpUntil(() => panel.Account.switchQuestion!.activeSelf);
        panel.Account.ConfirmSwitch();
        await Finished(w, go);

        Assert.Equal(first, CloudServices.Current.Auth.CurrentUser!.UserId);
        Assert.Equal(first, FirebaseInitializer.User!.UserId);
        // One line for each attempt: the one that was cancelled and the one that was confirmed.
        Assert.Equal(2, w.Logs.Count("Cuenta ya asociada a otro usuario, intentando sign-in directo..."));
        Assert.False(DeviceHoldsAnAccount());
        w.Steps(20);
        Assert.Equal("Title Screen", Scene);
        Assert.False(panel.Account.IsAlive());
    }

    [Fact]
    public async Task SigningOutForgetsTheAccountOnTheDeviceAndGoesBackThroughTheFirstStart()
    {
        using var w = Device();
        await AnonymousPlayer(w, "Sal");
        var p = Open(w);

        p.Account.SignOutGoogle();

        // No pumping comes before these checks: the session, the stored traces and the marker must
        // have changed by the time the call returns. The scene load alone comes later.
        Assert.Null(CloudServices.Current.Auth.CurrentUser);
        Assert.Null(FirebaseInitializer.User);
        Assert.Equal(1, w.Logs.Count("User signed out from Firebase."));
        Assert.False(DeviceHoldsAnAccount());
        // The default of -1 tells a stored 0 from a missing key, so this proves that the value was
        // written and not just deleted.
        Assert.Equal(0, PlayerPrefs.GetInt("Tilbo", -1));
        Assert.True(p.Marker.activeSelf);
        w.Steps(20);
        Assert.Equal("Intro", Scene);

        // With nobody signed in, a second sign-out says so and still starts over.
        var again = Open(w);
        again.Account.SignOutGoogle();
        Assert.Equal(1, w.Logs.Count("No Firebase user to sign out."));
        w.Steps(20);
        Assert.Equal("Intro", Scene);
    }

    [Fact]
    public async Task AClosedChooserIsAnErrorOnThePanelAndTheNextPressWorks()
    {
        using var w = Device();
        await AnonymousPlayer(w, "Cora");
        var p = Open(w);
        var closed = Begin(w, p.Account.SignInWithGoogleAsync);
        // Null stands for a chooser closed without a choice. The session and the device's copies
        // stay, and signInInProgress must be cleared, or the next press would be turned away as
        // already in progress.
        p.Chooser.Pick(null);
        await Finished(w, closed);
        Assert.Equal("Google Sign\u2011In was canceled.", Assert.Single(w.Logs.Errors).Message);
        Assert.Equal("Google Sign\u2011In was canceled.", p.Account.errorText!.text);
        Assert.False(p.Account.signInInProgress);
        Assert.False(p.Account.destroySingletones!.activeSelf);
        Assert.True(DeviceHoldsAnAccount());
    }
}
