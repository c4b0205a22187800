using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// Off-screen rendering for the window test: a red cube with a yellow sphere above it, seen by three
/// cameras from the test stage's pose. The main camera draws the screen; a live camera renders every
/// frame into a 320 × 180 texture that a raw image shows at the bottom left of the screen; a capture
/// camera, disabled, renders a portrait 1080 × 1920 picture on demand, which
/// <see cref="RenderTextureCapture"/> reads back and writes as <see cref="CaptureFile"/> in the data folder.
/// </summary>
public static class RenderTextureTestScene
{
    public const string Name = "Test/Render Texture";

    /// <summary>The capture's file in the data folder.</summary>
    public const string CaptureFile = "capture.png";

    public const int CaptureWidth = 1080;
    public const int CaptureHeight = 1920;
    public const int LiveWidth = 320;
    public const int LiveHeight = 180;

    /// <summary>Where the raw image showing the live camera stands on the 1280 × 720 screen (bottom-left origin).</summary>
    public static readonly Rect LiveImage = new(20, 20, LiveWidth, LiveHeight);

    public static readonly Color Background = new(0.25f, 0.25f, 0.30f);
    public static readonly Color LiveBackground = new(0.95f, 0.55f, 0.10f);
    public static readonly Color CaptureBackground = new(0.10f, 0.45f, 0.20f);

    /// <summary>The yellow sphere's centre; the cube stands at the origin.</summary>
    public static readonly Vector3 SpherePosition = new(0, 2.2f, 0);

    public static void Build(SceneBuilder scene)
    {
        var main = TestStage.Build(Background);
        Shape(PrimitiveType.Cube, "Red Cube", Vector3.Zero, Color.red);
        Shape(PrimitiveType.Sphere, "Yellow Sphere", SpherePosition, Color.yellow);

        var live = SceneryKit.Camera("Live Camera", LiveBackground, main.transform.position, main.transform.rotation, main: false);
        live.clearFlags = CameraClearFlags.SolidColor;
        live.targetTexture = new RenderTexture(LiveWidth, LiveHeight) { name = "Live View" };

        var capture = SceneryKit.Camera("Capture Camera", CaptureBackground, main.transform.position, main.transform.rotation, main: false);
        capture.clearFlags = CameraClearFlags.SolidColor;
        capture.targetTexture = new RenderTexture(CaptureWidth, CaptureHeight) { name = "Capture" };
        capture.enabled = false;
        capture.gameObject.AddComponent<RenderTextureCapture>().source = capture;

        var root = ScreenLayout.Canvas("Render Texture Canvas", 0.5f).transform;
        var view = ScreenLayout.Element(root, "Live Image", LiveImage);
        view.gameObject.AddComponent<RawImage>().texture = live.targetTexture;
    }

    static void Shape(PrimitiveType type, string name, Vector3 position, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = position;
        go.transform.localScale = new Vector3(2f);
        go.GetComponent<MeshRenderer>()!.material!.color = color;
    }
}
