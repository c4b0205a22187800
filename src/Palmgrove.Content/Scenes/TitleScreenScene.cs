using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The screen a player comes back to between matches: the game's name over the island, with a button for
/// each level that loads it.
/// </summary>
public static class TitleScreenScene
{
    public const string Name = "Title Screen";

    public static void Build()
    {
        IslandBackdrop.Build();

        var title = new GameObject("Title").AddComponent<OverlayText>();
        title.text = "Palmgrove";
        title.position = new System.Numerics.Vector2(0.5f, 0.86f);
        title.size = 0.14f;
        title.color = Color.white;

        LevelButtons([.. Levels]);
    }

    /// <summary>The levels the title screen offers, bottom to top in the order given.</summary>
    public static IReadOnlyList<string> Levels { get; } = [QuadCircuitScene.Name, QuadSprintScene.Name, WalkaboutMatchScene.Name];

    static void LevelButtons(string[] levels)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Levels Canvas", 0.5f).transform;
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var button = ScreenLayout.Element(canvas, level + " Button", new Rect(40, 40 + (i * 80), 300, 64));
            button.gameObject.AddComponent<Image>().color = new Color(0.12f, 0.38f, 0.62f, 0.92f);
            button.gameObject.AddComponent<Button>().onClick.AddListener(() => SceneManager.LoadScene(level));
            ScreenLayout.Label(button, "Label", new Rect(0, 0, 300, 64), level, 28).alignment = TextAnchor.MiddleCenter;
        }
    }
}
