using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Game.Social;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes;

// The scarf designer's switches and its shield, pressed and dragged as the player does on the founding screen.
public sealed class CreateClubSceneScarfTests
{
    static readonly Color Green = new(0f, 1f, 0f, 1f);
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    static Vector2 Centre(GameObject o)
    {
        var corners = new Vector3[4];
        ((RectTransform)o.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    static void Tap(TestWorld device, ScriptedInputSource input, GameObject o)
    {
        input.TouchDown(0, Centre(o));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);
    }

    static Color Face(string name) => GameObject.Find(name)!.GetComponent<Image>()!.color;

    [Fact]
    public void EachSwitchShowsGreenWhileItsLayerShowsAndRedWhileItDoesNot()
    {
        var (device, input) = SceneDevice.Open(CreateClubScene.Name);
        using var _ = device;
        var editor = EngineObject.FindObjectOfType<customizeScarf>()!;
        Assert.Equal(Green, Face("Shield Switch"));
        Assert.Equal(Green, Face("Stripe Switch 1"));
        foreach (var n in new[] { 2, 3, 4 })
        {
            Assert.Equal(Red, Face("Stripe Switch " + n));
        }

        Tap(device, input, GameObject.Find("Shield Switch")!);
        Assert.False(editor.shieldImage!.activeSelf);
        Assert.Equal(Red, Face("Shield Switch"));

        // Stripe 2 is the pair of layers 1 and 5; on, then off again.
        foreach (var (shown, colour) in new[] { (true, Green), (false, Red) })
        {
            Tap(device, input, GameObject.Find("Stripe Switch 2")!);
            Assert.Equal(shown, editor.stripes[1]!.activeSelf);
            Assert.Equal(shown, editor.stripes[5]!.activeSelf);
            Assert.Equal(colour, Face("Stripe Switch 2"));
        }
        Assert.Equal(0, device.Logs.Count("Scarf capture failed") + device.Logs.Count("can't be read back"));
    }

    // One finger carries the shield across the scarf and the picture is taken again once it lets go; two fingers
    // spreading size it, and turning them leaves it upright, as the scarf's picture paints it.
    [Fact]
    public void TheShieldIsDraggedAndPinchedUprightAndThePictureTakenOnceItIsLetGo()
    {
        var (device, input) = SceneDevice.Open(CreateClubScene.Name);
        using var _ = device;
        device.Steps(30);
        var shield = GameObject.Find("Shield")!.transform;
        Assert.NotNull(shield.GetComponent<TouchImageManipulator>());
        var saved = device.Logs.Count("Scarf saved to: ");
        var start = Centre(shield.gameObject);
        var before = shield.position;

        input.TouchDown(0, start);
        device.Step();
        for (var i = 1; i <= 6; i++)
        {
            input.TouchMove(0, start + new Vector2(10 * i, 0));
            device.Step();
        }
        Assert.Equal(saved, device.Logs.Count("Scarf saved to: "));
        input.TouchUp(0);
        device.Steps(10);
        // 60 screen units at 1/60 s a frame and the default speed: 50 world units.
        Assert.Equal(before.X + 50f, shield.position.X, 2);
        Assert.Equal(before.Y, shield.position.Y, 3);
        Assert.Equal(saved + 1, device.Logs.Count("Scarf saved to: "));

        // Two fingers on it, the second moving out and round the first.
        var at = Centre(shield.gameObject);
        var scale = shield.localScale.X;
        input.TouchDown(0, at);
        device.Step();
        input.TouchDown(1, at + new Vector2(40, 0));
        device.Step();
        input.TouchMove(1, at + new Vector2(0, 80));
        device.Step();
        input.TouchUp(1);
        input.TouchUp(0);
        device.Steps(10);
        Assert.True(shield.localScale.X > scale);
        Assert.Equal(0f, shield.localEulerAngles.Z, 3);
        Assert.Null(TouchImageManipulator.activeManipulator);
        Assert.Equal(saved + 2, device.Logs.Count("Scarf saved to: "));
        Assert.Equal(0, device.Logs.Count("Scarf capture failed") + device.Logs.Count("can't be read back"));
    }

    // A badge button puts its picture on the scarf, in the middle, and the picture of the scarf shows it there; it is
    // carried like the shield, and a second press adds a second badge rather than moving the first.
    [Fact]
    public void ABadgeButtonPutsItsPictureOnTheScarfWhereThePlayerCarriesItAndThePictureShowsIt()
    {
        var (device, input) = SceneDevice.Open(CreateClubScene.Name);
        using var _ = device;
        device.Steps(30);
        var scarf = (RectTransform)GameObject.Find("Scarf")!.transform;
        var saved = device.Logs.Count("Scarf saved to: ");
        Tap(device, input, GameObject.Find("Badges/Add Star")!);
        device.Steps(10);
        var badge = scarf.GetComponentsInChildren<TouchImageManipulator>().Single(m => m.name.StartsWith("Badge", StringComparison.Ordinal));
        var star = badge.GetComponent<Image>()!.sprite!;
        Assert.Equal("star badge", star.name);
        Assert.Equal(saved + 1, device.Logs.Count("Scarf saved to: "));

        // Carried left of the shield, then the scarf painted as it is saved.
        var start = Centre(badge.gameObject);
        input.TouchDown(0, start);
        device.Step();
        for (var i = 1; i <= 6; i++)
        {
            input.TouchMove(0, start - new Vector2(12 * i, 0));
            device.Step();
        }
        input.TouchUp(0);
        device.Steps(10);
        Assert.Equal(saved + 2, device.Logs.Count("Scarf saved to: "));
        var picture = ScarfPicture.Paint(scarf, 420, 210);
        var at = scarf.InverseTransformPoint(new Vector3(Centre(badge.gameObject), 0));
        var x = (int)((at.X - scarf.rect.xMin) / scarf.rect.width * 420);
        var y = (int)((at.Y - scarf.rect.yMin) / scarf.rect.height * 210);
        Assert.Equal(new Color32(255, 209, 51, 255), picture.GetPixels32()[y * 420 + x]);

        Tap(device, input, GameObject.Find("Badges/Add Heart")!);
        var names = scarf.GetComponentsInChildren<TouchImageManipulator>().Select(m => m.GetComponent<Image>()!.sprite?.name).ToList();
        Assert.Contains("star badge", names);
        Assert.Contains("heart badge", names);
        Assert.Equal(0, device.Logs.Count("Scarf capture failed") + device.Logs.Count("can't be read back"));
    }
}
