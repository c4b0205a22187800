/*
 * Checks how an object's pose, and in one test its animator parameters, travel from the device
 * that decides them to the others. Each test starts a host and one or two clients on an in-memory
 * network, spawns a mover, changes it on the deciding device inside As, and steps the session in
 * frames of 1/60 s. Receivers are expected to move smoothly between the poses they get, to end
 * exactly where the mover stopped, and not to fall behind after it stood still. The first client
 * to join has id 1, which is why the movers are spawned with owner 1.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Platform.Tests.Networking.NetSession;

namespace Palmgrove.Platform.Tests.Networking;

public sealed class NetworkTransformTests
{
    static ulong SpawnMover(TestWorld host, ulong owner) => SpawnOwned(host, MoverTemplate, owner);

    /// <summary>
    /// The live transform, not a copy: assigning to it moves the object on that device. The object
    /// must already have spawned there, hence the waits before the first use.
    /// </summary>
    static Transform Pose(TestWorld device, ulong id) => Net(device).SpawnedObjects[id].transform;

    [Fact]
    public void ReceiversMoveSmoothlyToWhereTheOwnerStopped()
    {
        using var s = new NetSession(link: new InMemoryLinkSettings { Latency = 0.04f, Jitter = 0.02f });
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        var id = SpawnMover(host, owner: 1);
        s.StepUntil(() => Net(b).SpawnedObjects.ContainsKey(id), "the mover spawned on b");
        As(b, () => Pose(b, id).position = new Vector3(0, 2, 0)); // b's own height: Y isn't synced

        // The owner walks for 60 frames and then holds its place for 30, so that late poses can
        // arrive and be drawn. At frame 30 it is halfway, at (3, 0, 1.5).
        var target = new Vector3(6, 0, 3);
        var moves = 0;
        var last = Pose(b, id).position.X;
        for (var frame = 1; frame <= 90; frame++)
        {
            As(a, () => Pose(a, id).position = target * (Math.Min(frame, 60) / 60f));
            s.Step();
            var seen = Pose(b, id).position.X;
            // Counts the frames in which b's copy really moved. Drawing only the arriving poses
            // would give about 30 moves for the one-second walk, so more than 45 shows that the
            // frames between them are filled in.
            moves += seen != last ? 1 : 0;
            last = seen;
        }
        foreach (var d in new[] { host, b })
        {
            var p = Pose(d, id).position;
            Assert.Equal(6, p.X, 3);
            Assert.Equal(3, p.Z, 3);
        }
        // The owner wrote Y = 0 throughout, so b's height of 2 survives only because Y is left out
        // of what is sent and applied.
        Assert.Equal(2, Pose(b, id).position.Y, 3);
        // Poses arrive 30 times a second; between them the receiver keeps moving every frame.
        Assert.True(moves > 45, $"moved on only {moves} frames");
    }

    /// <summary>
    /// The pause must not add to the delay. At 6 units a second, a receiver that kept a pause of
    /// 0.9 s as lag would trail by 5.4 units, while the limit is 6 × 0.3 = 1.8.
    /// </summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void AfterTheOwnerPausesReceiversFollowItsNewMovementWithoutTheLengthOfThePause(float pauseSeconds)
    {
        using var s = new NetSession();
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        s.Settle(host, a);
        var id = SpawnMover(host, owner: 1);
        s.StepUntil(() => Net(a).SpawnedObjects.ContainsKey(id), "the mover spawned on its owner");
        const float speed = 6f;
        var x = 0f;
        // Adds to x across calls, so the second walk goes on from where the pause left it: 0.1
        // units a frame at full speed. With a speed of 0 the same position is still written each
        // frame.
        void Move(int frames, float perSecond)
        {
            for (var i = 0; i < frames; i++)
            {
                x += perSecond / 60f;
                As(a, () => Pose(a, id).position = new Vector3(x, 0, 0));
                s.Step();
            }
        }

        Move(60, speed);
        // A pause of 0.3 s is 18 frames.
        Move((int)(pauseSeconds * 60), 0);
        Move(60, speed);
        // Drawn about a tick and the interpolation delay behind, as before the pause: well under 0.3 s of movement.
        var behind = x - Pose(host, id).position.X;
        Assert.True(behind < speed * 0.3f, $"the host shows the mover {behind:F2} units ({behind / speed:F2} s) behind its owner");
    }

    [Fact]
    public void AReceiverKeepsUpWhenTheOwnerWalksOffAfterStandingStill()
    {
        using var s = new NetSession(link: new InMemoryLinkSettings { Latency = 0.03f });
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        s.Settle(host, a);
        var id = SpawnMover(host, owner: 1);
        s.StepUntil(() => Net(a).SpawnedObjects.ContainsKey(id), "the mover spawned on a");
        // The owner steps onto its start, stands still most of a second (nothing is sent), then walks a second to x = 4.
        As(a, () => Pose(a, id).position = new Vector3(0, 0, -8));
        // 50 frames are about 0.83 s without movement, so the newest pose the host holds is old
        // when the walk begins.
        s.Step(50);
        for (var frame = 1; frame <= 60; frame++)
        {
            As(a, () => Pose(a, id).position = new Vector3(4 * frame / 60f, 0, -8));
            s.Step();
        }
        // A third of a second covers the link's latency and the smoothing; a host still replaying
        // the standstill would not be at 4 by then.
        s.Step(20);
        Assert.Equal(4, Pose(host, id).position.X, 2);
    }

    [Fact]
    public void AHostMovedObjectFollowsTheHostAndIgnoresItsOwner()
    {
        using var s = new NetSession();
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        s.Settle(host, a);
        ulong id = 0;
        As(host, () =>
        {
            var bot = EngineObject.Instantiate(MoverTemplate);
            // Mode and rotation are set on the host's instance before Spawn. The template itself
            // says OwnerAuthoritative, so this instance differs from it.
            bot.GetComponent<NetworkTransform>()!.OwnerAuthoritative = false;
            bot.transform.rotation = Palmgrove.Platform.Mathematics.Quat.Euler(0, 90, 0);
            var no = bot.GetComponent<NetworkObject>()!;
            no.Spawn();
            id = no.NetworkObjectId;
        });
        s.Step(5);
        // The host has not moved the bot since spawning it, so this rotation is the one it spawned
        // with.
        Assert.Equal(90, Pose(a, id).eulerAngles.Y, 2);
        As(host, () => Pose(host, id).position = new Vector3(1, 0, 1));
        s.Step(30);
        Assert.Equal(1, Pose(a, id).position.X, 3);
        // The client may not decide this object's pose; only the host's changes count.
        Assert.False(Net(a).SpawnedObjects[id].GetComponent<NetworkTransform>()!.CanCommitToTransform);
    }

    [Fact]
    public void AnimatorParametersComeFromTheOwner()
    {
        using var s = new NetSession();
        var host = s.AddHost(spawnPlayers: false);
        var a = s.AddClient("a");
        var b = s.AddClient("b");
        s.Settle(host, a, b);
        var id = SpawnMover(host, owner: 1);
        s.Step(5);
        var jumpsOnB = 0;
        // Subscribed before the trigger is fired. A trigger resets itself once used, so b's copy
        // is checked by counting change events and not by reading the trigger afterwards.
        Net(b).SpawnedObjects[id].GetComponent<NetworkAnimator>()!.ParameterChanged += (name, _) => jumpsOnB += name == "Jump" ? 1 : 0;
        As(a, () =>
        {
            var animator = Net(a).SpawnedObjects[id].GetComponent<Animator>()!;
            animator.SetFloat("Speed", 0.25f);
            animator.SetTrigger("Jump");
        });
        As(b, () => Net(b).SpawnedObjects[id].GetComponent<Animator>()!.SetFloat("Speed", 9f)); // not b's: refused
        s.Step(10);
        // b's 9 was refused on b itself, so neither the host nor b shows it, and b logged the
        // refusal once.
        Assert.Equal(0.25f, Net(host).SpawnedObjects[id].GetComponent<Animator>()!.GetFloat("Speed"));
        Assert.Equal(0.25f, Net(b).SpawnedObjects[id].GetComponent<Animator>()!.GetFloat("Speed"));
        Assert.Equal(1, jumpsOnB);
        Assert.Equal(1, b.Logs.Count("takes its parameters from the device that owns it"));
    }
}
