/*
 * Opens the clothes shop on a test device and plays it through scripted input, checking the
 * sliding garment rows, the entrance of the shop's parts, the camera's place and the first-visit
 * hint. Input and screen changes take effect when the device is stepped, so each test sets them,
 * steps, and then reads positions or active flags from the scene's objects.
 */
using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Widgets;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Scenes;

public sealed class ClothesShopSceneTests
{
    [Fact]
    public void TheGarmentRowsSlideSidewaysAsFarAsTheyOverflowThePanel()
    {
        var (device, input) = SceneDevice.Open(ClothesShopScene.Name);
        using var _ = device;
        var grid = GameObject.Find("Shop Canvas/Shop Panel/Garment Grid")!;
        var rows = grid.transform.Find("Garment Rows")!;
        // Five garments of 140 at 150 apart span 740 in a 450 panel: 145 either way.
        Assert.Equal(145f, grid.GetComponent<HorizontalScroll>()!.maxX);
        var start = rows.localPosition.X;

        input.MousePosition = new Vector2(1000, 400);
        input.KeyDown(KeyCode.Mouse0);
        device.Step();
        // The expected slide is the mouse's travel from the press at x = 1000, held within 145
        // either way: 1060 gives 60, 1400 would give 400 and stops at 145, and 700 would give -300
        // and stops at -145.
        foreach (var (x, slid) in new[] { (1060f, 60f), (1400f, 145f), (700f, -145f) })
        {
            input.MousePosition = new Vector2(x, 400);
            device.Step();
            Assert.Equal(start + slid, rows.localPosition.X, 3);
        }
        input.KeyUp(KeyCode.Mouse0);
        device.Step();
    }

    [Fact]
    public void TheShopsPartsComeInAndTheCameraFollowsTheScreensShape()
    {
        var (device, _) = SceneDevice.Open(ClothesShopScene.Name);
        using var _ = device;
        var back = GameObject.Find("Shop Canvas/Back Button")!.transform;
        var panel = GameObject.Find("Shop Canvas/Shop Panel")!.transform;
        var buy = panel.Find("Buy Row/Buy Button")!;
        var backAt = back.GetComponent<UIAnimator>()!.originalPosition;
        var panelAt = panel.GetComponent<UIAnimator>()!.originalPosition;

        // Half a second in, the back button and the panel are still on their way from the sides.
        device.Steps(28);
        // The back button comes from the left and so is still at a smaller X than its resting
        // place, the panel from the right at a larger one. The margin of 1 fails a part that has
        // already arrived.
        Assert.InRange(back.localPosition.X, backAt.X - 800, backAt.X - 1);
        Assert.InRange(panel.localPosition.X, panelAt.X + 1, panelAt.X + 800);
        device.Steps(90);
        Assert.Equal(backAt, back.localPosition);
        Assert.Equal(panelAt, panel.localPosition);
        // Buy shows once a garment is chosen, and breathes from then on.
        buy.gameObject.SetActive(true);
        device.Steps(20);
        // The lower bound lies above 1, so a button that stays at its plain size fails.
        Assert.InRange(buy.localScale.X, 1.01f, 1.1f);

        Assert.Equal(0.5f, Camera.main!.transform.position.X, 2);
        // The width changes without a reload, so the camera must be placed anew while the scene
        // runs, within one step.
        device.World.Device.ScreenWidth = 960;
        device.Step();
        Assert.Equal(0.8f, Camera.main!.transform.position.X, 2);
    }

    [Fact]
    public void TheSlideHintShowsOnTheFirstVisitOnlyWithItsArrowsFlickeringUntilTapped()
    {
        var (device, input) = SceneDevice.Open(ClothesShopScene.Name);
        using var _ = device;
        var hint = GameObject.Find("Shop Canvas/Scroll Hint")!;
        var arrows = hint.transform.Find("Arrows/Arrows Label")!.gameObject;
        // Collects the states seen over 30 steps; two entries mean the arrows were both shown and
        // hidden, whichever came first.
        var seen = new HashSet<bool>();
        for (var i = 0; i < 30; i++)
        {
            device.Step();
            seen.Add(arrows.activeSelf);
        }
        Assert.Equal(2, seen.Count);

        // A tap takes the note away and leaves its arrows shown for next time it would show.
        input.TouchDown(0, new Vector2(300, 50));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
        Assert.False(hint.activeSelf);
        Assert.True(arrows.activeSelf);

        SceneManager.LoadScene(ClothesShopScene.Name);
        device.Steps(2);
        Assert.Null(GameObject.Find("Shop Canvas/Scroll Hint"));
        // The count reaches 2 because the second visit is counted too, although its hint stays
        // away.
        Assert.Equal(2, PlayerPrefs.GetInt(OnDemandActivator.PlaysKey));
        Assert.Empty(device.Logs.Warnings);
    }
}
