using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Social;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

// The badges row of the scarf designer: each button puts one more of its picture on the scarf, in the middle, where
// it can be carried and sized like the shield; the scarf's picture is taken again after each.
public static partial class CreateClubScene
{
    const int BadgeSide = 32;

    static readonly (string Name, Color Colour, Func<float, float, bool> Inside)[] BadgeShapes =
    [
        ("Star", new Color(1f, 0.82f, 0.2f), Star),
        ("Heart", new Color(0.86f, 0.12f, 0.18f), Heart),
        ("Ball", Color.white, Ball),
    ];

    static Imageeditor Badges(Transform panel, RectTransform scarf, customizeScarf editor, Func<string, string> L)
    {
        var row = Containers.Row(panel, "Badges", 8).Fixed(height: 44);
        Widgets.Label(row, "Label", L("badges"), 22, Ink).rectTransform.Fixed(width: 130);
        var badges = row.gameObject.AddComponent<Imageeditor>();
        badges.canvasTransform = scarf;
        badges.imagePrefab = Badge(editor);
        for (var i = 0; i < BadgeShapes.Length; i++)
        {
            var (name, colour, inside) = BadgeShapes[i];
            var sprite = Sprite.Create(Picture(name, colour, inside), new Rect(0, 0, BadgeSide, BadgeSide), new Vector2(0.5f, 0.5f));
            badges.sprites.Add(sprite);
            var frame = Widgets.Panel(row, "Add " + name, Quiet).Fixed(width: 70);
            var face = Widgets.Panel(frame, "Picture", Color.white).Hang(AnchorPreset.Centre, new Vector2(36, 36));
            var image = face.GetComponent<Image>()!;
            image.sprite = sprite;
            image.raycastTarget = false;
            var button = frame.gameObject.AddComponent<Button>();
            var index = i;
            button.onClick.AddListener(() => badges.SpawnImage(index));
            button.onClick.AddListener(editor.screenShotUpdate);
            badges.spawnButton ??= button;
        }
        return badges;
    }

    // Upright for the same reason as the shield: the scarf's picture paints upright rectangles.
    static GameObjectTemplate Badge(customizeScarf editor) => new("Badge", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(48, 48);
        go.AddComponent<Image>();
        var manipulator = go.AddComponent<TouchImageManipulator>();
        manipulator.rotateSpeed = 0f;
        manipulator.Released += editor.screenShotUpdate;
    });

    static Texture2D Picture(string name, Color colour, Func<float, float, bool> inside)
    {
        var texture = new Texture2D(BadgeSide, BadgeSide) { name = name.ToLowerInvariant() + " badge" };
        for (var y = 0; y < BadgeSide; y++)
        {
            for (var x = 0; x < BadgeSide; x++)
            {
                // -1..1 across the picture, y up.
                var u = (x + 0.5f) / BadgeSide * 2 - 1;
                var v = (y + 0.5f) / BadgeSide * 2 - 1;
                texture.SetPixel(x, y, inside(u, v) ? colour : Color.clear);
            }
        }
        texture.Apply();
        return texture;
    }

    // A five-pointed star, one point up: its edge runs straight from each point's tip in to the notch between two.
    static bool Star(float u, float v)
    {
        var phase = MathF.Atan2(u, v) / (MathF.Tau / 5);
        phase -= MathF.Floor(phase);
        var fromTip = Math.Min(phase, 1 - phase) * 2;
        return MathF.Sqrt(u * u + v * v) < 0.95f - (0.95f - 0.4f) * fromTip;
    }

    static bool Heart(float u, float v)
    {
        var x = u * 1.25f;
        var y = v * 1.25f + 0.15f;
        var q = x * x + y * y - 1;
        return q * q * q - x * x * y * y * y <= 0;
    }

    // A ball with a gap round it, so it reads as a ball and not a plain dot.
    static bool Ball(float u, float v) => u * u + v * v < 0.9f && MathF.Abs(u * u + v * v - 0.75f) > 0.08f;
}
