using Palmgrove.Platform.Device;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// Takes one picture through <see cref="source"/> after a few frames, the way a capture does: render on
/// demand, make the target active, read it into a texture, apply, encode, and write it to
/// <see cref="RenderTextureTestScene.CaptureFile"/> in the data folder.
/// </summary>
public sealed class RenderTextureCapture : MonoBehaviour
{
    const int FramesBeforeCapture = 10;

    int frames;

    public Camera? source { get; set; }

    protected override void Update()
    {
        if (++frames != FramesBeforeCapture || source is not { targetTexture: { } target })
        {
            return;
        }
        source.Render();
        var picture = new Texture2D(target.width, target.height);
        var previous = RenderTexture.active;
        RenderTexture.active = target;
        picture.ReadPixels(new Rect(0, 0, target.width, target.height), 0, 0);
        RenderTexture.active = previous;
        picture.Apply();
        var file = Path.Combine(Application.persistentDataPath, RenderTextureTestScene.CaptureFile);
        AtomicFile.WriteAllBytes(file, picture.EncodeToPNG());
        Debug.Log($"Captured {target.width}x{target.height} to {RenderTextureTestScene.CaptureFile}");
        Destroy(picture);
    }
}
