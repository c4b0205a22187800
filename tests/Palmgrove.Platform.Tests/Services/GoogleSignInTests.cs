/*
 * Checks Google sign-in from the account chooser to the cloud account. A scripted chooser supplies
 * the name, GoogleSignIn turns it into a picked user with an optional id token, and that token is
 * passed to the cloud's Auth as a credential. DefaultInstance is read after a TestWorld is
 * created, because it belongs to the newest world, and the chooser and configuration are set on it
 * before SignIn.
 */
using Palmgrove.Platform.Services;

namespace Palmgrove.Platform.Tests.Services;

public sealed class GoogleSignInTests
{
    // Answers each request with the next scripted account; null stands for the player closing the chooser.
    sealed class ScriptedChooser(params string?[] answers) : IGoogleAccountChooser
    {
        /// <summary>
        /// One answer is used up per request. A request beyond the script makes Dequeue throw, so
        /// an unexpected second prompt fails the test.
        /// </summary>
        readonly Queue<string?> queue = new(answers);

        public Task<string?> ChooseAccountAsync(CancellationToken cancellationToken) => Task.FromResult(queue.Dequeue());
    }

    [Fact]
    public async Task TheSameAccountChosenOnTwoDevicesSignsInToOneCloudAccount()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        var uids = new List<string>();
        // Both passes share one server but have their own world, so equal user ids at the end can
        // only come from the account chosen, not from state kept on a device.
        foreach (var device in new[] { "phone", "tablet" })
        {
            using var w = new TestWorld(device);
            var services = cloud.Connect(w.World);
            var google = GoogleSignIn.DefaultInstance;
            google.InstallChooser(new ScriptedChooser("Ana.Garcia"));
            google.Configuration = new GoogleSignInConfiguration { RequestIdToken = true };

            var picked = await w.RunAsync(() => google.SignIn());
            var user = await w.RunAsync(() => services.Auth.SignInWithCredentialAsync(AuthCredential.Google(picked.IdToken!)));

            Assert.Equal("Ana.Garcia", picked.DisplayName);
            Assert.Equal("ana.garcia@palmgrove.local", picked.Email);
            Assert.Same(picked, google.CurrentUser);
            // The token is a credential, so the picked user's text form must leave it out in case
            // it is logged.
            Assert.DoesNotContain(picked.IdToken!, picked.ToString(), StringComparison.Ordinal);
            Assert.False(user.IsAnonymous);
            Assert.Equal("ana.garcia@palmgrove.local", user.Email);
            uids.Add(user.UserId);

            google.SignOut();
            Assert.Null(google.CurrentUser);
        }
        Assert.Equal(uids[0], uids[1]);
    }

    [Fact]
    public async Task WithoutAChooserOrWhenThePlayerClosesItNobodyIsSignedIn()
    {
        using var bare = new TestWorld("bare");
        // Taken while the bare world is the newest, so this is that world's instance; no chooser
        // is installed on it.
        var none = GoogleSignIn.DefaultInstance;
        Assert.False(none.IsAvailable);
        var missing = await Assert.ThrowsAsync<InvalidOperationException>(() => bare.RunAsync(() => none.SignIn()));
        Assert.Equal("No Google account chooser on this device.", missing.Message);

        using var w = new TestWorld("closing");
        var google = GoogleSignIn.DefaultInstance;
        // The explicit array matters: a bare null would be taken as the params array itself, and
        // the queue's constructor would throw instead of holding one null answer.
        google.InstallChooser(new ScriptedChooser(new string?[] { null }));
        Assert.True(google.IsAvailable);
        // Installing a chooser in the newer world must leave the older world's instance without
        // one.
        Assert.False(GoogleSignIn.Of(bare.World).IsAvailable);
        // The task is kept and pumped rather than awaited, since awaiting a cancelled task would
        // throw before IsCanceled could be checked.
        var signIn = google.SignIn();
        await w.PumpUntil(() => signIn.IsCompleted);
        Assert.True(signIn.IsCanceled);
        Assert.Null(google.CurrentUser);
    }

    // The configuration decides whether a token comes back and for which client; the cloud accepts only its own.
    [Theory]
    [InlineData("", true, true)]
    [InlineData("palmgrove-desktop.apps.palmgrove.local", true, true)]
    [InlineData("someone-else.apps.example", true, false)]
    [InlineData("", false, false)]
    public async Task TheConfigurationShapesTheToken(string webClientId, bool requestIdToken, bool cloudAccepts)
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        var google = GoogleSignIn.DefaultInstance;
        google.InstallChooser(new ScriptedChooser("luis"));
        google.Configuration = new GoogleSignInConfiguration { WebClientId = webClientId, RequestIdToken = requestIdToken };

        var picked = await w.RunAsync(() => google.SignIn());
        Assert.Equal(requestIdToken, picked.IdToken is not null);
        // Without a requested token the e-mail is absent too, and there is nothing to hand to the
        // cloud, so this case ends here.
        if (!requestIdToken)
        {
            Assert.Null(picked.Email);
            return;
        }
        // Started once and awaited in whichever branch applies. An empty client id and the desktop
        // one give a token the cloud accepts; "someone-else.apps.example" still gives a token, but
        // the cloud answers INVALID_CREDENTIAL.
        var signIn = w.RunAsync(() => services.Auth.SignInWithCredentialAsync(AuthCredential.Google(picked.IdToken!)));
        if (cloudAccepts)
        {
            Assert.Equal("luis@palmgrove.local", (await signIn).Email);
        }
        else
        {
            Assert.Equal("INVALID_CREDENTIAL", (await Assert.ThrowsAsync<CloudException>(() => signIn)).Code);
        }
    }
}
