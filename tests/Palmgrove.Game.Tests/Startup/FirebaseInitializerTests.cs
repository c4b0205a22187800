/*
 * Checks how the initializer takes a device from start-up to a signed-in player with a document,
 * when the account is new, stored, gone or unreachable. What it does depends on what the device
 * already holds, so a test sets the Tilbo preference, the stored session and any cloud fault
 * before calling Boot. Boot returns before start-up is finished; SignedInWithin then pumps until
 * it succeeds or logs its error, and Doc reads the resulting document. Results are read from the
 * initializer's static members as well as from the cloud session.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

public sealed class FirebaseInitializerTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// The component is made on the device's main thread, but the task handed back is already
    /// complete, so nothing of the start-up has been waited for. Callers must pump on Auth,
    /// IsInitialized or a log line.
    /// </summary>
    static async Task<FirebaseInitializer> Boot(TestWorld w)
    {
        FirebaseInitializer? made = null;
        await w.RunAsync(() =>
        {
            made = new GameObject("Firebase").AddComponent<FirebaseInitializer>();
            return Task.CompletedTask;
        });
        return made!;
    }

    /// <summary>
    /// Stops at either outcome, so a failed start-up gives false at once instead of running into
    /// the pump's time limit.
    /// </summary>
    static async Task<bool> SignedInWithin(TestWorld w)
    {
        await w.PumpUntil(() => FirebaseInitializer.IsInitialized || w.Logs.Count("Error en inicialización de Firebase") > 0);
        return FirebaseInitializer.IsInitialized;
    }

    /// <summary>
    /// The document belongs to whoever is signed in at the time of the call, so after an account is
    /// replaced this reads the new player's.
    /// </summary>
    static Task<DocumentSnapshot> Doc(TestWorld w) => w.RunAsync(() => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());

    [Fact]
    public async Task BeforeTheFirstStartNobodyIsSignedIn()
    {
        using var w = fixture.Device();
        await Boot(w);
        await w.PumpUntil(() => FirebaseInitializer.Auth is not null);
        // Auth being ready is the point from which a sign-in could start. The extra frames give it
        // the chance, so the nulls below mean that none was begun, not that it was still to come.
        w.Steps(10);
        Assert.Null(FirebaseInitializer.User);
        Assert.False(FirebaseInitializer.IsInitialized);
        Assert.Null(CloudServices.Current.Auth.CurrentUser);
    }

    [Fact]
    public async Task ANewPlayerGetsAnAnonymousAccountAndAStarterDocument()
    {
        using var w = fixture.Device();
        PlayerPrefs.SetInt("Tilbo", 1);
        var signals = 0;
        // Subscribed before Boot so the signal can't be missed; the count of 1 also rules out a
        // second one for the same sign-in.
        FirebaseInitializer.OnUserSignedIn += () => signals++;
        await Boot(w);

        Assert.True(await SignedInWithin(w));
        var doc = await Doc(w);
        Assert.Equal("", doc.GetValue<string>("playerName"));
        Assert.Equal("iniciacion", doc.GetValue<string>("playerClub"));
        Assert.True(doc.GetValue<bool>("maleGender"));
        Assert.Equal(1, signals);
        Assert.Equal(1, w.Logs.Count("Signed in anonymously. UID: " + FirebaseInitializer.User!.UserId));
    }

    [Fact]
    public async Task AStoredAccountIsKeptAndAMissingDocumentIsMade()
    {
        using var w = fixture.Device();
        PlayerPrefs.SetInt("Tilbo", 2);
        // Signing in directly leaves a session on the device but makes no document, which is the
        // gap that Boot has to fill.
        var user = await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        await Boot(w);

        Assert.True(await SignedInWithin(w));
        Assert.Equal(user.UserId, FirebaseInitializer.User!.UserId);
        Assert.Equal(1, w.Logs.Count("Usuario ya autenticado. UID: " + user.UserId));
        Assert.True((await Doc(w)).Exists);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("disabled")]
    public async Task AGoneAccountIsReplacedByANewOneWithTheStoredClub(string fault)
    {
        using var w = fixture.Device();
        PlayerPrefs.SetInt("Tilbo", 2);
        var old = await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        // The fault is set after the sign-in, so the device starts with a session for an account
        // the cloud no longer accepts. Deleted and disabled must lead to the same result: signed
        // out, then a new id.
        await fixture.Cloud.SetFaultAsync(old.UserId, fault);
        await Boot(w);

        Assert.True(await SignedInWithin(w));
        Assert.NotEqual(old.UserId, FirebaseInitializer.User!.UserId);
        Assert.Equal(1, w.Logs.Count("Cerrando sesión y reautenticando..."));
        // This device has no stored club, so the new document's club is empty, unlike the
        // "iniciacion" that a new player gets.
        Assert.Equal("", (await Doc(w)).GetValue<string>("playerClub"));
    }

    [Fact]
    public async Task AnUnreachableServiceKeepsTheStoredAccount()
    {
        using var w = fixture.Device();
        PlayerPrefs.SetInt("Tilbo", 2);
        var user = await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        // Failing to reach the cloud doesn't prove that the account is gone. Dropping the session
        // here would cost an anonymous player the account, so the same id must stay and start-up
        // must still succeed.
        await fixture.Cloud.SetFaultAsync(user.UserId, "network");
        try
        {
            await Boot(w);
            Assert.True(await SignedInWithin(w));
            Assert.Equal(user.UserId, FirebaseInitializer.User!.UserId);
            Assert.Equal(user.UserId, CloudServices.Current.Auth.CurrentUser!.UserId);
            Assert.Equal(0, w.Logs.Count("Cerrando sesión"));
        }
        finally
        {
            // The cloud outlives this test, so the fault is lifted even when an assertion fails.
            await fixture.Cloud.SetFaultAsync(user.UserId, "none");
        }
    }

    // The stored account's document is missing; the cloud was unreachable at start-up and answers later on.
    [Fact]
    public async Task AMissingDocumentIsMadeOnceAnUnreachableServiceAnswersAgain()
    {
        using var w = fixture.Device();
        PlayerPrefs.SetInt("Tilbo", 2);
        var user = await w.RunAsync(() => CloudServices.Current.Auth.SignInAnonymouslyAsync());
        await fixture.Cloud.SetFaultAsync(user.UserId, "network");
        try
        {
            await Boot(w);
            Assert.True(await SignedInWithin(w));
            // While the service stays unreachable, the asks go on without making anything.
            w.Steps((int)(3 * FirebaseInitializer.DocumentCheckRetrySeconds * 60));
            Assert.False((await Doc(w)).Exists);
        }
        finally
        {
            await fixture.Cloud.SetFaultAsync(user.UserId, "none");
        }
        // One interval plus one step, so the next retry is surely due after the fault is lifted.
        // The request then needs time to be answered, hence the pump.
        w.Steps((int)(FirebaseInitializer.DocumentCheckRetrySeconds * 60) + 1);
        await w.PumpUntil(() => w.Logs.Count("Player profile initialized.") == 1, timeoutSeconds: 20);
        Assert.Equal(user.UserId, FirebaseInitializer.User!.UserId);
        var doc = await Doc(w);
        Assert.Equal("iniciacion", doc.GetValue<string>("playerClub"));
        // Once checked, nothing asks again.
        w.Steps((int)(2 * FirebaseInitializer.DocumentCheckRetrySeconds * 60));
        Assert.Equal(1, w.Logs.Count("La nube responde de nuevo"));
    }

    [Fact]
    public async Task ASecondSignInWhileOneRunsJoinsIt()
    {
        using var w = fixture.Device();
        var first = await Boot(w);
        // The profile call needs Auth. Tilbo isn't set, so start-up begins no sign-in of its own
        // and the two calls below are the ones that can.
        await w.PumpUntil(() => FirebaseInitializer.Auth is not null);
        Task? a = null, b = null;
        await w.RunAsync(() =>
        {
            a = first.InitializePlayerProfile();
            b = first.InitializePlayerProfile();
            return Task.WhenAll(a, b);
        });
        // Both callers hold the same task, and the single log line shows that one account was
        // made, not two.
        Assert.Same(a, b);
        Assert.Equal(1, w.Logs.Count("Signed in anonymously."));
    }

    [Fact]
    public async Task ALaterCopyRemovesItselfAndTheFirstStays()
    {
        using var w = fixture.Device();
        var first = await Boot(w);
        var second = await Boot(w);
        // The later copy is gone once this frame has run, while Instance still points to the
        // first.
        w.Step();
        Assert.Same(first, FirebaseInitializer.Instance);
        Assert.False(second.IsAlive());
        Assert.True(first.IsAlive());
    }

    [Fact]
    public async Task AnUnreachableCloudAtStartLogsTheDependencyError()
    {
        using var w = new TestWorld();
        // This world isn't made by the fixture, which would connect it to the working cloud. The
        // address is a local port where no cloud is expected to answer, and the two-second limit
        // bounds the wait if the connection hangs instead of being refused.
        CloudServices.Configure(w.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });
        await Boot(w);
        await w.PumpUntil(() => w.Logs.Count("Error de dependencias de Firebase: ") > 0);
        Assert.Null(FirebaseInitializer.Auth);
    }
}
