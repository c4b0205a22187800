using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Appearance;

/// <summary>One device with the editor's model (<see cref="RigFixture"/>) and the cloud start-up, against the test cloud.</summary>
sealed class EditorDevice : IDisposable
{
    public EditorDevice(CloudFixture fixture, string name = "device", string? folder = null)
    {
        Device = new TestWorld(name, dataPath: folder);
        fixture.Cloud.Connect(Device.World);
    }

    public TestWorld Device { get; }

    public CharacterCustomization Rig { get; private set; } = null!;

    public int Loads { get; private set; }

    // Hands out the one account this device's player picks.
    sealed class OneAccount(string account) : IGoogleAccountChooser
    {
        public Task<string?> ChooseAccountAsync(CancellationToken cancellationToken) => Task.FromResult<string?>(account);
    }

    /// <summary>
    /// Starts the cloud start-up of a player past the first start and waits until someone is signed in: a new
    /// anonymous account, or the account of <paramref name="google"/> (the same one on every device).
    /// </summary>
    public async Task SignIn(string? google = null)
    {
        PlayerPrefs.SetInt("Tilbo", 1);
        if (google is not null)
        {
            GoogleSignIn.DefaultInstance.InstallChooser(new OneAccount(google));
            GoogleSignIn.DefaultInstance.Configuration = new GoogleSignInConfiguration { RequestIdToken = true };
            await Device.RunAsync(async () =>
            {
                var picked = await GoogleSignIn.DefaultInstance.SignIn();
                await CloudServices.Current.Auth.SignInWithCredentialAsync(AuthCredential.Google(picked.IdToken!));
            });
        }
        await Device.RunAsync(() =>
        {
            new GameObject("Firebase").AddComponent<FirebaseInitializer>();
            return Task.CompletedTask;
        });
        await Device.PumpUntil(() => FirebaseInitializer.IsInitialized);
    }

    public string Account => FirestorePlayerData.userId!;

    /// <summary>The editor's model with the given material counts; it loads nothing until told.</summary>
    public CharacterCustomization Build()
    {
        Rig = RigFixture.Build(hairCount: 12);
        Rig.clothSelector!.characterCustomization = Rig;
        (Rig.beardToggle, Rig.moustacheToggle, Rig.glassesToggle) = (Off("Beard"), Off("Moustache"), Off("Glasses"));
        Rig.LookLoaded += () => Loads++;
        return Rig;
    }

    static Toggle Off(string name)
    {
        var toggle = new GameObject(name, typeof(RectTransform)).AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }

    /// <summary>Runs one load sequence to its end.</summary>
    public async Task Load()
    {
        var before = Loads;
        await Reload();
        await Device.PumpUntil(() => Loads > before);
    }

    /// <summary>Starts a load sequence on the device's main thread, as the first-start screen does.</summary>
    public Task Reload() => Run(() =>
    {
        Rig.ReloadEverything();
        return Task.CompletedTask;
    });

    public Task Run(Func<Task> flow) => Device.RunAsync(flow);

    public Task<T> Run<T>(Func<Task<T>> flow) => Device.RunAsync(flow);

    public Task<DocumentSnapshot> Document() => Run(() => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());

    public void Dispose() => Device.Dispose();
}
