using Palmgrove.Content.Scenes;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes;

// The showroom's quads as the shop opens: each turns on its own spot, at the same pace, and stays where the camera
// slides to find it.
public sealed class QuadShopShowroomTests
{
    [Fact]
    public void EveryShowroomQuadTurnsOnItsSpotAtTheShowroomsPace()
    {
        var (device, _) = SceneDevice.Open(QuadShopScene.Name);
        using var __ = device;
        var quads = EngineObject.FindObjectsOfType<rotationScript>().Select(r => r.transform).ToList();
        Assert.Equal(Content.Races.QuadModels.Ids.Count(), quads.Count);
        var before = quads.Select(q => (q.position, q.localEulerAngles.Y)).ToList();
        device.Steps(60);
        for (var i = 0; i < quads.Count; i++)
        {
            Assert.Equal(before[i].position, quads[i].position);
            var turned = (quads[i].localEulerAngles.Y - before[i].Y + 360) % 360;
            Assert.Equal(QuadShopScene.ShowroomTurn, turned, 1);
        }
    }
}
