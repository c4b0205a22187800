using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// The tag that floats over a racer or bot: a small world-space canvas with the scarf badge and the name.
/// The tag object itself stays at unit scale so the camera's distance scaling stays in world units; the
/// canvas under it turns its 240 × 60 layout into 2.4 × 0.6 units.
/// </summary>
public static class NameTags
{
    const float Height = 2.3f;
    const float CanvasScale = 0.01f;

    static readonly Color NameColour = Color.white;
    static readonly Color Backing = new(0f, 0f, 0f, 0.45f);

    /// <summary>Adds the tag under <paramref name="root"/>, following <paramref name="follow"/>.</summary>
    public static NetworkNametag Attach(GameObject root, Transform follow, bool bot)
    {
        var tagObject = new GameObject(NametagCamera.NameTag) { tag = NametagCamera.NameTag };
        tagObject.transform.SetParent(root.transform, false);
        tagObject.transform.localPosition = new Vector3(0, Height, 0);
        var tag = tagObject.AddComponent<NetworkNametag>();
        tag.bot = bot;
        tag.followTarget = follow;
        tag.height = Height;

        var canvasObject = new GameObject("Tag Canvas", typeof(RectTransform));
        canvasObject.transform.SetParent(tagObject.transform, false);
        canvasObject.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var canvasRect = (RectTransform)canvasObject.transform;
        canvasRect.sizeDelta = new Vector2(240, 60);
        canvasRect.localScale = new Vector3(CanvasScale);

        var backing = Element(canvasRect, "Backing", new Vector2(-120, -30), new Vector2(240, 60)).gameObject.AddComponent<Image>();
        backing.color = Backing;
        backing.raycastTarget = false;

        var badge = Element(canvasRect, "Scarf", new Vector2(-115, -25), new Vector2(50, 50)).gameObject.AddComponent<Image>();
        badge.raycastTarget = false;
        // Bots and players without a club keep this plain badge.
        badge.color = Color.white;
        badge.gameObject.SetActive(!bot);
        tag.scarfImage = badge;

        var name = Element(canvasRect, "Name", new Vector2(-60, -30), new Vector2(180, 60)).gameObject.AddComponent<Text>();
        name.fontSize = 30;
        name.color = NameColour;
        name.alignment = TextAnchor.MiddleLeft;
        name.raycastTarget = false;
        tag.playerNameText = name;
        return tag;
    }

    static RectTransform Element(RectTransform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
        return rt;
    }
}
