using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>The window tests' fixed view: a camera 10 units before the origin looking along +Z on a plain background, and a sun.</summary>
public static class TestStage
{
    public static Camera Build(Color background)
    {
        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = background;
        camera.transform.position = new Vector3(0, 0, -10);

        // From above, behind and to the left of the camera, so every face turned to it is lit.
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(35, 25, 0);
        return view;
    }
}
