using System.Numerics;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// Top left, beside the clubs button (the level buttons reach up to where a button under it would stand): the way
// to the friends screen.
public static partial class TitleScreenScene
{
    static void FriendsButton(World world) =>
        WayButton("Friends Button", ContentStringTables.Texts(world, FriendsScene.Table)("friends"), new Color(0.55f, 0.30f, 0.62f, 0.94f), AnchorPreset.TopLeft,
            new Vector2(220, 60), new RectOffset(280, 0, 200, 0), () => SceneManager.LoadScene(FriendsScene.Name), UIAnimationType.SlideBounceInFromLeft, 0.25f);
}
