using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Scenes;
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
        foreach (var (x, slid) in new[] { (1060f, 60f), (1400f, 145f), (700f, -145f) })
        {
            input.MousePosition = new Vector2(x, 400);
            device.Step();
            Assert.Equal(start + slid, rows.localPosition.X, 3);
        }
        input.KeyUp(KeyCode.Mouse0);
        device.Step();
    }
}
