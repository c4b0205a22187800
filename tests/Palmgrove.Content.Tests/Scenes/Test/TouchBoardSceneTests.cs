/*
 * Drives the touch board with scripted fingers and a mouse, and reads the results from the
 * positions and children of its objects. The first test works through the add button, a picture,
 * the drawer and the list in one session, so each part starts from the state the one before left,
 * with the finger lifted in between. The second loads the scene twice in one world to tell a first
 * visit from a later one.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Scenes.Test;

public sealed class TouchBoardSceneTests
{
    [Fact]
    public void PicturesAreAddedAndDraggedTheDrawerStopsAtItsFloorAndTheListSlidesWithinItsLength()
    {
        var (device, input) = SceneDevice.Open(TouchBoardScene.Name);
        using var _ = device;
        var board = GameObject.Find("Board Canvas/Board")!.transform;
        // Counts the board's children afresh on each call, skipping those that are not draggable
        // pictures.
        int Stickers() => board.Cast<Transform>().Count(t => t.GetComponent<TouchImageManipulator>() is not null);
        Assert.Equal(2, Stickers());

        // "+3" adds a third picture, in the third colour.
        input.TouchDown(0, new Vector2(330, 110));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
        Assert.Equal(3, Stickers());
        // In the board's middle, not at its corner.
        var added = (RectTransform)board.GetChild(board.childCount - 1);
        Assert.Equal(Vector2.Zero, added.anchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.5f), added.anchorMin);

        // A finger on the second picture takes it, and it follows the finger.
        var second = board.GetChild(1);
        // A copied value, so it keeps the old place while the picture moves.
        var before = second.position;
        input.TouchDown(0, new Vector2(420, 400));
        device.Step();
        input.TouchMove(0, new Vector2(430, 400));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
        Assert.True(second.position.X > before.X);

        var drawer = GameObject.Find("Board Canvas/Drawer Track/Drawer")!.transform;
        Assert.Equal(0f, drawer.localPosition.Y);
        // The drawer stands 50 below the finger and never under 0: 250 gives 200, 100 gives 50,
        // and 35 or -300 give 0. The finger is not lifted between the points.
        foreach (var (y, expected) in new[] { (35f, 0f), (50f, 0f), (250f, 200f), (100f, 50f), (-300f, 0f) })
        {
            input.TouchDown(0, new Vector2(590, y));
            device.Step();
            Assert.Equal(expected, drawer.localPosition.Y, 3);
        }
        input.TouchUp(0);
        device.Steps(2);

        var list = GameObject.Find("Board Canvas/List View/List")!.transform;
        // Slides are measured from wherever the list rests, so the layout can change without
        // touching the numbers below.
        var top = list.localPosition.Y;
        // The pointer is placed before the button goes down, so the drag counts from 300 and the
        // first move to 400 is 100 up.
        input.MousePosition = new Vector2(950, 300);
        input.KeyDown(KeyCode.Mouse0);
        device.Step();
        // Up 100, up 1000 (held at the list's length), down 400, down far (held at its top).
        foreach (var (y, slid) in new[] { (400f, 100f), (1400f, TouchBoardScene.ListOverflow), (1000f, TouchBoardScene.ListOverflow - 400), (-2000f, 0f) })
        {
            // The list follows each move from the pointer's last place. Travel past the end is not
            // saved up: after the overshoot to 1400, going back to 1000 takes the full 400 off at
            // once.
            input.MousePosition = new Vector2(950, y);
            device.Step();
            Assert.Equal(top + slid, list.localPosition.Y, 3);
        }
        input.KeyUp(KeyCode.Mouse0);
        device.Step();
        Assert.Empty(device.Logs.Errors);
        Assert.Empty(device.Logs.Warnings);
    }

    [Fact]
    public void TheTipShowsOnTheFirstVisitOnlyAndTheSpinnerTurns()
    {
        var (device, _) = SceneDevice.Open(TouchBoardScene.Name);
        using var _ = device;
        Assert.True(GameObject.Find("Board Canvas/Tip")!.activeSelf);
        var spinner = GameObject.Find("Board Canvas/Spinner")!.transform;
        var before = spinner.localRotation;
        device.Steps(10);
        Assert.NotEqual(before, spinner.localRotation);

        // The same world goes on, and with it the stored preferences, so this load counts as the
        // second visit.
        SceneManager.LoadScene(TouchBoardScene.Name);
        device.Steps(2);
        Assert.Null(GameObject.Find("Board Canvas/Tip"));
        Assert.Equal(1, Palmgrove.Platform.Storage.PlayerPrefs.GetInt(TouchBoardScene.TipKey));
    }
}
