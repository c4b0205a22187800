using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.Tests.Scenes;

public sealed class CampSceneTests
{
    const int Fps = 60;

    static TestWorld Device(int stage)
    {
        var device = new TestWorld("camp", GameScenes.Build());
        PlayerPrefs.SetInt("Tilbo", stage);
        return device;
    }

    static void Click(TestWorld device, ScriptedInputSource input, Vector2 at)
    {
        input.TouchDown(0, at);
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
    }

    // The title screen's Camp button leads through the loading screen; the camp comes 6 s of game time later,
    // the bar and the tune 4 s in, the tune rising from 0.3 by 0.08 a second.
    [Fact]
    public void TheTitleScreensCampButtonGoesThroughTheLoadingScreenToTheCamp()
    {
        using var device = Device(2);
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        device.Steps(2 + (int)MathF.Ceiling(TitleScreenScene.EntranceSeconds * Fps));

        Click(device, input, new Vector2(190, 720 - 72));
        device.Steps(2);
        Assert.Equal(LoadingScene.Name, SceneManager.GetActiveScene().name);
        var bar = GameObject.Find("Loading Bar");
        Assert.Null(bar);

        device.Steps((int)(4.2f * Fps));
        Assert.NotNull(GameObject.Find("Loading Bar"));
        var tune = GameObject.Find("Loading Music")!.GetComponent<AudioSource>()!;
        Assert.InRange(tune.volume, 0.3f, 0.3f + (0.08f * 0.3f));

        device.Steps((int)(1.6f * Fps));
        Assert.InRange(tune.volume, 0.3f + (0.08f * 1.5f), 0.3f + (0.08f * 2.3f));
        Assert.Equal(LoadingScene.Name, SceneManager.GetActiveScene().name);
        device.Steps(Fps / 2);
        Assert.Equal(CampScene.Name, SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("Loading Bar"));
    }

    // A player still in the first start (after the first race, or before it) goes to the club step.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void APlayerInTheFirstStartLeavesTheLoadingScreenForTheClubStep(int stage)
    {
        using var device = Device(stage);
        SceneManager.LoadScene(LoadingScene.Name);
        device.Steps(7 * Fps);
        Assert.Equal(CreateClubScene.Name, SceneManager.GetActiveScene().name);
    }

    // The loading screen's waits are in game time: with time stopped it never loads on.
    [Fact]
    public void TheLoadingScreenWaitsWhileTimeStands()
    {
        using var device = Device(2);
        SceneManager.LoadScene(LoadingScene.Name);
        device.Step();
        Time.timeScale = 0;
        device.Steps(8 * Fps);
        Assert.Equal(LoadingScene.Name, SceneManager.GetActiveScene().name);
        Time.timeScale = 1;
        device.Steps(7 * Fps);
        Assert.Equal(CampScene.Name, SceneManager.GetActiveScene().name);
    }

    // Entering the loading screen again and again leaves one loader and one keep-alive, and one load of the camp.
    [Fact]
    public void EnteringTheLoadingScreenAgainKeepsOneLoaderAndOneKeepAlive()
    {
        using var device = Device(2);
        for (var i = 0; i < 3; i++)
        {
            SceneManager.LoadScene(LoadingScene.Name);
            device.Steps(Fps);
        }
        Assert.Single(EngineObject.FindObjectsOfType<gameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<singletoneScript>());

        device.Steps(6 * Fps);
        Assert.Equal(CampScene.Name, SceneManager.GetActiveScene().name);
        Assert.Single(EngineObject.FindObjectsOfType<gameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<singletoneScript>());

        SceneManager.LoadScene(LoadingScene.Name);
        device.Steps(Fps);
        Assert.Single(EngineObject.FindObjectsOfType<gameManager>());
        Assert.Single(EngineObject.FindObjectsOfType<singletoneScript>());
    }

    public static TheoryData<int> Picks()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < CampScene.Levels.Count; i++)
        {
            data.Add(i);
        }
        return data;
    }

    // Picking a level shows its preview and puts the frame behind its button; Play opens it.
    [Theory]
    [MemberData(nameof(Picks))]
    public void ThePickerShowsTheChosenLevelAndPlaysIt(int index)
    {
        using var device = Device(2);
        SceneManager.LoadScene(CampScene.Name);
        device.Steps(2);
        var picker = EngineObject.FindObjectOfType<SceneSelector>()!;
        var frame = GameObject.Find("Highlight Frame")!.transform;
        var preview = GameObject.Find("Preview")!.GetComponent<Image>()!;
        Assert.Equal(CampScene.Levels[0].Scene, picker.selectedScene);

        var level = CampScene.Levels[index].Scene;
        picker.SelectScene(index);
        Assert.Equal(level, picker.selectedScene);
        Assert.Equal(level + " Pick", frame.parent!.name);
        Assert.Equal(0, frame.GetSiblingIndex());
        Assert.True(preview.enabled);
        Assert.Equal(level + " Preview", preview.sprite!.texture.name);

        picker.SelectScene(-1);
        picker.SelectScene(CampScene.Levels.Count);
        Assert.Equal(level, picker.selectedScene);

        picker.PlaySelectedScene();
        device.Steps(3);
        Assert.Equal(level, SceneManager.GetActiveScene().name);
    }

    static float Bottom(GameObject o)
    {
        var corners = new Vector3[4];
        ((RectTransform)o.transform).GetWorldCorners(corners);
        return corners[0].Y;
    }

    // The levels stand taller than their window: a drag in it pulls them up until the last shows, and down no
    // lower than they started; a drag that began on a button picks nothing.
    [Fact]
    public void TheLevelListDragsUpToItsLastLevelAndNoLowerThanItStarts()
    {
        var (device, input) = SceneDevice.Open(CampScene.Name);
        using var _ = device;
        var picker = EngineObject.FindObjectOfType<SceneSelector>()!;
        var window = GameObject.Find("Camp Canvas/Level List")!;
        var column = GameObject.Find("Camp Canvas/Level List/Level Picker")!.transform;
        var last = GameObject.Find(CampScene.Levels[^1].Scene + " Pick")!;
        var floor = column.localPosition.Y;
        Assert.True(Bottom(last) < Bottom(window));

        void Drag(params float[] ys)
        {
            input.TouchDown(0, new Vector2(190, ys[0]));
            device.Step();
            foreach (var y in ys.Skip(1))
            {
                input.TouchMove(0, new Vector2(190, y));
                device.Step();
            }
            input.TouchUp(0);
            device.Steps(2);
        }

        Drag(300, 330, 360, 500);
        Assert.Equal(floor + 170f, column.localPosition.Y, 3);
        Assert.True(Bottom(last) >= Bottom(window));
        Assert.Equal(CampScene.Levels[0].Scene, picker.selectedScene);

        Drag(500, 470, 440, 100);
        Assert.Equal(floor, column.localPosition.Y, 3);

        // A tap still picks.
        Drag(Bottom(GameObject.Find(CampScene.Levels[1].Scene + " Pick")!) + 30);
        Assert.Equal(CampScene.Levels[1].Scene, picker.selectedScene);
    }

    // The line under the level list shows on the first visit to the camp only, on this device.
    [Fact]
    public void TheLevelListsHintShowsOnTheFirstVisitOnly()
    {
        var (device, _) = SceneDevice.Open(CampScene.Name);
        using var _ = device;
        Assert.True(GameObject.Find("Camp Canvas/Level List Hint")!.activeSelf);
        Assert.Equal(1, PlayerPrefs.GetInt(CampScene.ListHintKey));

        SceneManager.LoadScene(CampScene.Name);
        device.Steps(2);
        Assert.False(GameObject.Find("Camp Canvas/Level List")!.transform.parent!.Find("Level List Hint")!.gameObject.activeSelf);
    }
}
