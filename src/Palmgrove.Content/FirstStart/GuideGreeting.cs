using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Levels.Dialogs;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.FirstStart;

/// <summary>
/// Pirra's greeting on the title screen, once: a welcome for the player who just finished the first start,
/// a welcome back for one whose player came back from another computer. It waits until the first race is
/// over (before it, the player was greeted at the intro a moment ago): while the first start's stage is 0
/// the greeting stays hidden and the greeting state is kept for later.
/// </summary>
public static class GuideGreeting
{
    public const string Name = "Guide Greeting";

    public static void Build(World world)
    {
        var L = ContentStringTables.Texts(world, IntroTable);
        var canvas = ScreenLayout.Canvas("Greeting Canvas", 0.5f).transform;
        var greeting = Containers.Box(canvas, Name).Fill();
        // Hidden at stage 0; the greeting state is read and spent only by a greeting that can be seen.
        greeting.gameObject.AddComponent<HideIfTilbo>();

        var welcome = Guide(greeting, "Guide Welcome", L("guide"), DialogSequence.Of(IntroTable, "greet_new"), L("ok"));
        var back = Guide(greeting, "Guide Welcome Back", L("guide"), DialogSequence.Of(IntroTable, "greet_back"), L("ok"));
        var chooser = new GameObject("Greeting Chooser");
        chooser.transform.SetParent(greeting, false);
        var pirra = chooser.AddComponent<ActivarPirra>();
        pirra.pirraBienvenida = welcome;
        pirra.pirraDeVuelta = back;
    }

    const string IntroTable = Scenes.IntroScene.Table;

    // Under the title and the Clubs and Friends row, between the buttons on the left (to x 340) and the player's card with the buttons under
    // it (from x 860), a little narrower than the guide elsewhere: in the bottom right it covered "Edit
    // character" and the shop buttons.
    static readonly Vector2 Size = new(510, 250);

    static GameObject Guide(RectTransform parent, string name, string guide, DialogSequence line, string ok)
    {
        var panel = GuidePanel.Build(parent, name, guide, line).Hang(AnchorPreset.TopLeft, Size, new RectOffset(345, 0, 275, 0));
        GuidePanel.AddOk(panel, ok);
        return panel.gameObject;
    }
}
