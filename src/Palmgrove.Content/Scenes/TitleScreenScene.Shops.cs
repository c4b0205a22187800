using System.Numerics;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// The right column's third button, under the clothes shop: the way to the quad shop.
public static partial class TitleScreenScene
{
    static void QuadShopButton(World world) =>
        WayButton("Quad Shop Button", ContentStringTables.Texts(world, Table)("quad_shop"), new Color(0.55f, 0.2f, 0.18f, 0.94f), AnchorPreset.TopRight,
            new Vector2(400, 60), new RectOffset(0, 20, 585, 0), () => SceneManager.LoadScene(QuadShopScene.Name), UIAnimationType.JellyPop, 0.8f);
}
