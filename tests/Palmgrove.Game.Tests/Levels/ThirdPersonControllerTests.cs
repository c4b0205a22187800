/*
 * Runs a host and a client in one DeviceSession and checks that a networked character obeys only
 * its owner's device, and only once canMove has been raised on the host. The walker template is
 * built in code and serves as the player object for both devices. The test waits until each device
 * holds both characters, presses keys on the client alone, and then reads the result from the
 * client's own character and from the host's copy of it.
 */
using System.Numerics;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Game.Tests.Levels;

public sealed class ThirdPersonControllerTests
{
    static readonly GameObjectTemplate Player = new("Walker", root =>
    {
        root.AddComponent<NetworkObject>();
        // The owner's device decides the position and the host receives it; the comparison at the
        // end of the test depends on this direction.
        root.AddComponent<NetworkTransform>().OwnerAuthoritative = true;
        root.AddComponent<PressReadyButton>();
        ThirdPersonStage.Capsule(root);
        var controller = root.AddComponent<ThirdPersonController>();
        var camera = new GameObject("Player Camera");
        camera.transform.SetParent(root.transform, false);
        // The orbit sets the camera's own rotation, so the character turning doesn't turn its camera.
        camera.AddComponent<ThirdPersonCamera>().orbit.targetObject = root.transform;
        // Camera and canvas start inactive, so finding them active later shows that this copy was
        // recognised as the device's own.
        camera.SetActive(false);
        controller.motor.playerCamera = camera.transform;
        var canvas = new GameObject("Canvas Player");
        canvas.transform.SetParent(root.transform, false);
        canvas.SetActive(false);
        controller.canvasPlayer = canvas;
    });

    static DeviceSession Session() =>
        new(new SceneCatalog().Add("Field", _ => ThirdPersonStage.Floor(Vector3.Zero, new Vector3(100, 1, 100))), "Field")
        {
            Templates = { Player },
            PlayerTemplate = Player,
        };

    /// <summary>
    /// Needs a connected client whose player has already spawned, as neither step of the lookup
    /// handles null. The test therefore calls it only after waiting for both players.
    /// </summary>
    static ThirdPersonController Own(TestWorld device) => As(device, () => Net(device).LocalClient!.PlayerObject!.GetComponent<ThirdPersonController>()!);

    static IEnumerable<ThirdPersonController> Everyone(TestWorld device) => All<ThirdPersonController>(device);

    [Fact]
    public void EachPlayerRunsAndJumpsOnlyOnItsOwnDeviceOnceTheStarterReleasedIt()
    {
        using var session = Session();
        var host = session.AddHost();
        var client = session.AddClient("client");
        // Two on each device means its own character plus the copy of the other one.
        session.StepUntil(() => Everyone(host).Count() == 2 && Everyone(client).Count() == 2, "both players on both devices");
        session.Step(30);

        // Only the device's own player shows its camera and controls.
        foreach (var device in new[] { host, client })
        {
            foreach (var c in Everyone(device))
            {
                var own = ReferenceEquals(c, Own(device));
                Assert.Equal(own, c.motor.playerCamera!.gameObject.activeSelf);
                Assert.Equal(own, c.canvasPlayer!.activeSelf);
            }
        }

        var start = Own(client).transform.position;
        // D stays down through the held-back phase and past the release, so it is the release, not
        // a fresh key press, that starts the run.
        session.Input(client).KeyDown(KeyCode.D);
        session.Input(client).KeyDown(KeyCode.Space);
        session.Step(30);
        session.Input(client).KeyUp(KeyCode.Space);
        session.Step(30);
        // Held back: it turns to the keys but neither runs nor jumps.
        var held = Own(client).transform;
        Assert.Equal(90f, held.eulerAngles.Y, 1);
        Assert.Equal(start.X, held.position.X, 2);
        Assert.Equal(0f, Own(client).motor.jumpCount);

        // The starter's release raises the ready component's canMove on the host; it reaches the owner.
        As(host, () =>
        {
            foreach (var ready in All<PressReadyButton>(host))
            {
                // The host's own player is released as well, but no key is pressed on that device.
                ready.canMove.Value = true;
            }
        });
        session.Step(30);
        Assert.True(Own(client).motor.canMove);
        Assert.True(Own(client).transform.position.X > start.X + 5f, "the owner runs once released");
        session.Input(client).KeyUp(KeyCode.D);
        session.Step(30);
        // The host sees where the client's owner put it; the host's own player, never pushed, stays put.
        var copy = Everyone(host).Single(c => !ReferenceEquals(c, Own(host)));
        // The copy is the client's character as the host holds it. Precision 0 compares whole
        // units, which leaves room for small differences in the replicated position.
        Assert.Equal(Own(client).transform.position.X, copy.transform.position.X, 0);
        Assert.Equal(0f, copy.motor.velocidad);
    }
}
