/*
 * Runs a host and a client as two worlds in one process, joined by an in-memory network, and
 * checks that each sees both capsules spawn and walk. Device builds a world with its own transport
 * and scripted keys, and Step advances the worlds together. The transport has to be set before
 * StartHost or StartClient is called, and positions are read only after enough frames for them to
 * cross the link.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Tests.Scenes.Matches;

public sealed class WalkaboutMatchSceneTests
{
    // A device in the walkabout level on the in-memory network; its matchmaking is switched off so the test
    // starts the host and the client itself.
    static World Device(string name, InMemoryNetwork network, ScriptedInputSource keys)
    {
        var world = new World(new WorldOptions { Name = name, Scenes = GameScenes.Build(), FileLog = false });
        using (world.Enter())
        {
            world.Scenes.Load(WalkaboutMatchScene.Name);
            EngineObject.FindObjectOfType<JoinMatch>()!.gameObject.SetActive(false);
            NetworkManager.For(world).NetworkTransport = network.CreateTransport();
            InputState.Of(world).Source = keys;
        }
        return world;
    }

    /// <summary>
    /// Each world advances one frame before any advances a second, so their clocks stay level; 60
    /// frames make one second of game time.
    /// </summary>
    static void Step(World[] worlds, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var w in worlds)
            {
                w.Step(1f / 60f);
            }
        }
    }

    /// <summary>
    /// In this test owner 0 is the host and owner 1 the client, in the order they connect.
    /// </summary>
    static Transform CapsuleOf(World seenOn, ulong owner) => NetworkManager.For(seenOn).ConnectedClients[owner].PlayerObject!.transform;

    [Fact]
    public void TwoDevicesSpawnOnTheFirstStartPointsAndSeeEachOtherWalk()
    {
        var network = new InMemoryNetwork(link: new InMemoryLinkSettings { Latency = 0.03f });
        var hostKeys = new ScriptedInputSource();
        var clientKeys = new ScriptedInputSource();
        var host = Device("host", network, hostKeys);
        var client = Device("client", network, clientKeys);
        var both = new[] { host, client };
        try
        {
            using (host.Enter())
            {
                Assert.True(NetworkManager.For(host).StartHost());
            }
            using (client.Enter())
            {
                Assert.True(NetworkManager.For(client).StartClient());
            }
            Step(both, 60);
            foreach (var w in both)
            {
                Assert.Equal(2, NetworkManager.For(w).ConnectedClientsCount);
                Assert.Equal(WalkaboutMatchScene.StartPointPosition(0).X, CapsuleOf(w, 0).position.X, 2);
                Assert.Equal(WalkaboutMatchScene.StartPointPosition(1).X, CapsuleOf(w, 1).position.X, 2);
            }

            // The client walks forward (W) for one second, the host to the right (D).
            clientKeys.KeyDown(KeyCode.W);
            hostKeys.KeyDown(KeyCode.D);
            Step(both, 60);
            clientKeys.KeyUp(KeyCode.W);
            hostKeys.KeyUp(KeyCode.D);
            // The link has latency, so the last movement reaches the other device some frames
            // after the keys are released; these frames let both views settle.
            Step(both, 30);
            // One second at the walk speed covers a distance equal to that speed, so the constant
            // doubles as the expected offset, compared to one decimal place.
            const float walked = MatchWalker.DefaultWalkSpeed;
            foreach (var w in both)
            {
                Assert.Equal(WalkaboutMatchScene.StartPointPosition(1).Z + walked, CapsuleOf(w, 1).position.Z, 1);
                Assert.Equal(WalkaboutMatchScene.StartPointPosition(0).X + walked, CapsuleOf(w, 0).position.X, 1);
            }
            Assert.NotEqual(MatchWalker.ColourOf(0), MatchWalker.ColourOf(1));
        }
        finally
        {
            // Runs even when an assertion fails, so no data folder is left behind; each world is
            // disposed before the folder it uses is deleted.
            foreach (var w in both)
            {
                w.Dispose();
                Directory.Delete(w.DataPath, true);
            }
        }
    }
}
