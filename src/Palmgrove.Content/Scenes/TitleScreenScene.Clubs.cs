using System.Numerics;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// Top left under the settings button: the way to the clubs; the card's club row: the way to the club ranking.
public static partial class TitleScreenScene
{
    static void ClubsButton(World world) =>
        WayButton("Clubs Button", ContentStringTables.Texts(world, CreateClubScene.Table)("clubs"), new Color(0.55f, 0.25f, 0.55f, 0.94f), AnchorPreset.TopLeft,
            new Vector2(220, 60), new RectOffset(40, 0, 200, 0), () => SceneManager.LoadScene(SelectClubScene.Name), UIAnimationType.SlideBounceInFromLeft, 0.25f);

    static Button RankingButton(RectTransform clubRow)
    {
        // A faint face, so the whole row takes the touch.
        clubRow.gameObject.AddComponent<Image>().color = new Color(0.35f, 0.42f, 0.50f, 0.08f);
        var button = clubRow.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => SceneManager.LoadScene(ClubRankingScene.Name));
        return button;
    }
}
