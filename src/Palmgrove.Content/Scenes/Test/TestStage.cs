using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>The window tests' fixed view: a camera 10 units before the origin looking along +Z on a plain background, and a sun.</summary>
public static class TestStage
{
    public static Camera Build(Color background)
    {
        var view = SceneryKit.Camera("Main Camera", background, new Vector3(0, 0, -10), Quaternion.Identity);
        // From above, behind and to the left of the camera, so every face turned to it is lit.
        SceneryKit.Sun(new Vector3(35, 25, 0));
        return view;
    }
}
