namespace Palmgrove.Game.Tests;

/// <summary>One real cloud server shared by the tests of a class; each test signs in its own accounts.</summary>
public sealed class CloudFixture : IAsyncLifetime
{
    public TestCloudServer Cloud { get; private set; } = null!;

    public async Task InitializeAsync() => Cloud = await TestCloudServer.StartAsync();

    public async Task DisposeAsync() => await Cloud.DisposeAsync();

    /// <summary>A device connected to the cloud.</summary>
    public TestWorld Device(string name = "device")
    {
        var w = new TestWorld(name);
        Cloud.Connect(w.World);
        return w;
    }
}
