/*
 * Checks how game services start and how anonymous players are made, against a cloud server
 * started for the test. A TestWorld stands for one device: it is connected or configured first,
 * then GameServices is taken for that world and its calls are awaited through RunAsync. The first
 * test follows one device from uninitialised to signed in and compares its player with its account
 * and with a second device; the second shows what is left when the server can't be reached.
 */
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Services.Games;

namespace Palmgrove.Platform.Tests.Services.Games;

public sealed class GameServicesTests
{
    [Fact]
    public async Task InitialisationAndAnonymousSignInGiveEachDeviceItsOwnPlayerApartFromItsAccount()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var first = new TestWorld("first");
        using var second = new TestWorld("second");
        var account = await first.RunAsync(() => cloud.Connect(first.World).Auth.SignInAnonymouslyAsync());
        cloud.Connect(second.World);
        var games = GameServices.Of(first.World);

        Assert.Equal(ServicesInitializationState.Uninitialized, games.State);
        await first.RunAsync(() => games.InitializeAsync());
        Assert.Equal(ServicesInitializationState.Initialized, games.State);
        Assert.False(games.Authentication.IsSignedIn);
        await first.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        await second.RunAsync(() => GameServices.Of(second.World).Authentication.SignInAnonymouslyAsync());

        var id = games.Authentication.PlayerId;
        Assert.True(games.Authentication.IsSignedIn);
        Assert.NotEqual(account.UserId, id);
        Assert.NotEqual(id, GameServices.Of(second.World).Authentication.PlayerId);
        // A repeated sign-in keeps the player already there, so the id read before this call must
        // still match.
        await first.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        Assert.Equal(id, games.Authentication.PlayerId);
    }

    [Fact]
    public async Task AnUnreachableServiceLeavesTheServicesUninitialised()
    {
        using var w = new TestWorld();
        // Port 9 on loopback is expected to have no listener, so the connection fails, and the
        // two-second timeout bounds the wait.
        var games = GameServices.Configure(w.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });

        var failure = await Assert.ThrowsAsync<CloudException>(() => w.RunAsync(() => games.InitializeAsync()));
        Assert.True(failure.IsNetworkFailure);
        Assert.Equal(ServicesInitializationState.Uninitialized, games.State);
    }
}
