/*
 * Drives the offline third-person player through a scripted keyboard and its on-screen jump
 * button, on a flat floor built for the test. The stages depend on each other: the player must
 * land before it runs, and the camera is given time to catch up before its distance is checked
 * again.
 */
using System.Numerics;
using Palmgrove.Content.Levels;
using Palmgrove.Game.Levels;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Levels;

public sealed class ThirdPersonRigTests
{
    [Fact]
    public void TheOfflinePlayerWalksAwayFromItsCameraJumpsByItsButtonAndIsFollowed()
    {
        using var w = new TestWorld();
        var keys = new ScriptedInputSource();
        InputState.Of(w.World).Source = keys;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var floor = new GameObject("Floor");
        // A unit box scaled to height 1 and centred at -0.5 has its top at y = 0, just below the
        // hero's start at 0.2.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(200, 1, 200);
        floor.AddComponent<BoxCollider>();
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(0, 0.2f, 0);
        var offline = ThirdPersonRig.OfflinePlayer(hero);
        var camera = hero.GetComponentInChildren<ThirdPersonCameraOffline>()!;
        w.Steps(30);
        Assert.True(offline.motor.isGrounded);
        var behind = hero.transform.position - camera.transform.position;
        // Zero decimals compares whole units, so the camera need not sit at the exact distance.
        Assert.Equal(ThirdPersonRig.CameraDistance, new Vector2(behind.X, behind.Z).Length(), 0);

        keys.KeyDown(KeyCode.W);
        w.Steps(30);
        keys.KeyUp(KeyCode.W);
        Assert.True(hero.transform.position.Z > 8f, $"ran forward to {hero.transform.position}");
        w.Steps(30);
        // The camera came along, still behind.
        Assert.Equal(hero.transform.position.Z - ThirdPersonRig.CameraDistance, camera.transform.position.Z, 0);

        var jump = hero.GetComponentsInChildren<Button>().Single(b => b.name == ThirdPersonRig.JumpButtonName);
        jump.onClick.Invoke();
        // The height is read 20 steps after the press, while the player is still in the air.
        w.Steps(20);
        Assert.True(hero.transform.position.Y > 5f, "the jump button jumps");
    }
}
