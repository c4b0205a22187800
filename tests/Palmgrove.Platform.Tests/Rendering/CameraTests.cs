/*
 * Checks how Camera.main is chosen and how points are converted between the world and the screen.
 * The selection tests build cameras with MakeCamera in differing states and look at which one the
 * static members report. The projection tests place a camera, fix its output size through the
 * device or a render texture, and compare results with hand-worked pixels or with the reverse
 * conversion.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Tests.Mathematics;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class CameraTests
{
    static Camera MakeCamera(string name, bool tagged)
    {
        var go = new GameObject(name);
        if (tagged)
        {
            go.tag = Tags.MainCamera;
        }
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraOnAnActiveObject()
    {
        using var w = new TestWorld();
        MakeCamera("untagged", false);
        var disabled = MakeCamera("disabled", true);
        disabled.enabled = false;
        var inactive = MakeCamera("inactive", true);
        inactive.gameObject.SetActive(false);
        var chosen = MakeCamera("chosen", true);
        MakeCamera("later", true);

        Assert.Same(chosen, Camera.main);
        // Counts untagged, chosen and later: allCameras needs no tag, but leaves out the disabled
        // camera and the one on an inactive object.
        Assert.Equal(3, Camera.allCameras.Length);
        EngineObject.Destroy(chosen.gameObject);
        // The destroyed camera is looked for only after a step, which gives the removal time to
        // take effect.
        w.Step();
        Assert.Equal("later", Camera.main!.name);
    }

    [Fact]
    public void MainIsPerWorld()
    {
        using var a = new TestWorld("a");
        MakeCamera("a camera", true);
        using var b = new TestWorld("b");
        // World a is still alive with its tagged camera, but b was created last and has none, so
        // null shows that the lookup does not reach across worlds.
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// The view's half-height at depth 1 is tan 30° = 0.57735, which lands on the top edge, y =
    /// 360. At depth 1.5 the half-width is 1.5 * 0.57735 * 640 / 360 = 1.5396, the right edge.
    /// </summary>
    [Theory]
    // A point straight ahead lands at the centre, whatever way the camera turns.
    [InlineData(0f, 0f, 0f, 0f, 0f, 5f, 320f, 180f)]
    [InlineData(30f, 45f, 10f, 0f, 0f, 5f, 320f, 180f)]
    // Right and up on the screen are right and up in the world, at the edges of a 60° view.
    [InlineData(0f, 0f, 0f, 1.5396f, 0f, 1.5f, 640f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0.57735f, 1f, 320f, 360f)]
    public void WorldToScreenPointProjectsWithVerticalFieldOfView(float pitch, float yaw, float roll, float x, float y, float z, float sx, float sy)
    {
        using var w = new TestWorld();
        w.World.Device.ScreenWidth = 640;
        w.World.Device.ScreenHeight = 360;
        var camera = MakeCamera("eye", true);
        camera.transform.position = new Vector3(2, 1, -3);
        camera.transform.rotation = Quat.Euler(pitch, yaw, roll);
        // The row's point is relative to the camera, so carrying it through the camera's transform
        // lets one expected pixel hold for any position and turn.
        var world = camera.transform.TransformPoint(new Vector3(x, y, z));

        var screen = camera.WorldToScreenPoint(world);

        Approx.Equal(new Vector3(sx, sy, z), screen, 0.05f);
    }

    [Fact]
    public void ScreenPointToRayPassesThroughWhatWorldToScreenPointShows()
    {
        using var w = new TestWorld();
        var camera = MakeCamera("eye", true);
        camera.targetTexture = new RenderTexture(200, 100);
        camera.transform.SetPositionAndRotation(new Vector3(0, 3, -8), Quat.Euler(15, -20, 0));
        var target = new Vector3(1.5f, 0.5f, 2f);

        var screen = camera.WorldToScreenPoint(target);
        var ray = camera.ScreenPointToRay(screen);

        // The ray starts on the near plane, not at the camera. Multiplying the slanted distance by
        // the cosine between ray and forward gives the depth, which must equal nearClipPlane.
        Approx.Equal(camera.nearClipPlane, Vector3.Distance(camera.transform.position, ray.origin) * Vector3.Dot(ray.direction, camera.transform.forward) / ray.direction.Length(), 0.05f);
        var along = Vector3.Dot(target - ray.origin, ray.direction);
        Approx.Equal(target, ray.GetPoint(along), 1e-3f);
    }
}
