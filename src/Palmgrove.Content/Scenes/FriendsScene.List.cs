using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Social;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

// The friend list: three places across the middle, each a live picture of its own stage (where the friend's
// character stands) over the friend's card; the page buttons under them.
public static partial class FriendsScene
{
    /// <summary>Where the stages stand, well away from anything else, and how far apart.</summary>
    public static readonly Vector3 FirstStage = new(500, 0, 0);

    public const float StageSpacing = 20;

    /// <summary>A place's size on the reference screen, and its preview's part of it.</summary>
    public static readonly Vector2 PlaceSize = new(146, 420);

    public const float PreviewHeight = 330;

    public static readonly Color StageBackground = new(0.55f, 0.75f, 0.92f);

    static FriendManager FriendList(Transform canvas, Func<string, string> L)
    {
        var wardrobe = CharacterWardrobe.Create();
        var area = Containers.Box(canvas, "Friend List").Hang(AnchorPreset.Top, new Vector2(460, 620), new RectOffset(0, 0, 85, 0));
        var manager = area.gameObject.AddComponent<FriendManager>();
        manager.amigoModeloBoyPrefab = FriendModels.Template(male: true, wardrobe);
        manager.amigoModeloGirlPrefab = FriendModels.Template(male: false, wardrobe);
        manager.amigoUIPrefab = FriendCard();

        var places = Containers.Row(area, "Places", 11).Hang(AnchorPreset.TopLeft, new Vector2(460, PlaceSize.Y));
        for (var k = 0; k < FriendManager.itemsPerPage; k++)
        {
            var place = Widgets.Panel(places, "Place " + k, Card).Fixed(PlaceSize.X, PlaceSize.Y);
            var preview = Containers.Box(place, "Preview").Hang(AnchorPreset.TopLeft, new Vector2(PlaceSize.X, PreviewHeight));
            preview.gameObject.AddComponent<RawImage>().texture = Stage(k);
            manager.modeloSlots[k] = StagePlace(k);
            manager.uiSlots[k] = CardPlace(place);
            var add = Widgets.Panel(place, "Add Friend", new Color(0.93f, 0.95f, 0.97f, 0.96f)).Fill();
            Widgets.Label(add, "Label", L("add_friend"), 20, Soft, TextAnchor.MiddleCenter).rectTransform.Fill(new RectOffset(6, 6, 0, 0));
            add.gameObject.SetActive(false);
            manager.botonesAñadirAmigo[k] = add.gameObject;
        }

        var empty = Widgets.Panel(area, "No Friends", Solid).Hang(AnchorPreset.Top, new Vector2(460, PlaceSize.Y));
        Widgets.Label(empty, "Label", L("no_friends"), 22, Ink, TextAnchor.MiddleCenter).rectTransform.Fill(new RectOffset(16, 16, 0, 0));
        empty.gameObject.SetActive(false);
        manager.panelSinAmigos = empty.gameObject;

        var pages = Containers.Row(area, "Page Row", 20).Hang(AnchorPreset.TopLeft, new Vector2(460, 56), new RectOffset(0, 0, PlaceSize.Y + 20, 0));
        manager.botonAnterior = Widgets.Button(pages, "Previous Page Button", "<", Quiet).Flexible().GetComponent<Button>();
        manager.botonSiguiente = Widgets.Button(pages, "Next Page Button", ">", Quiet).Flexible().GetComponent<Button>();
        return manager;
    }

    // The bottom of a place, under its preview; its pivot in the middle, where a card put in it at local position zero fills it.
    static RectTransform CardPlace(RectTransform place)
    {
        var card = Containers.Box(place, "Card Place");
        card.anchorMin = Vector2.Zero;
        card.anchorMax = new Vector2(1, (PlaceSize.Y - PreviewHeight) / PlaceSize.Y);
        card.pivot = new Vector2(0.5f, 0.5f);
        card.offsetMin = card.offsetMax = Vector2.Zero;
        return card;
    }

    /// <summary>Stage k's centre, where its friend's character stands.</summary>
    public static Vector3 StagePosition(int k) => FirstStage + new Vector3(k * StageSpacing, 0, 0);

    // A floor, the place the character is put in (facing the camera) and a camera that renders it into a texture.
    static RenderTexture Stage(int k)
    {
        var at = StagePosition(k);
        SceneryKit.Solid(PrimitiveType.Cylinder, "Friend Stage " + k, at + new Vector3(0, -0.05f, 0), new Vector3(1.4f, 0.05f, 1.4f), new Color(0.93f, 0.85f, 0.66f));
        var camera = SceneryKit.Camera("Friend Camera " + k, StageBackground, at + new Vector3(0, 1.05f, 3.2f), at + new Vector3(0, 0.88f, 0), main: false);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.fieldOfView = 36;
        camera.targetTexture = new RenderTexture((int)(PlaceSize.X * 2), (int)(PreviewHeight * 2)) { name = "Friend Preview " + k };
        return camera.targetTexture;
    }

    static Transform StagePlace(int k)
    {
        var place = new GameObject("Model Place " + k).transform;
        place.position = StagePosition(k);
        return place;
    }

    // A friend's card: the name and "#" with the level, filling its place.
    static GameObjectTemplate FriendCard() => new("Friend Card", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.Fill();
        go.AddComponent<Image>().color = new Color(0.12f, 0.38f, 0.62f, 0.92f);
        Widgets.Label(rt, "Text playerName", "", 20, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill(new RectOffset(4, 4, 6, 40));
        Widgets.Label(rt, "Text playerLevel", "", 20, new Color(0.85f, 0.9f, 1f), TextAnchor.MiddleCenter).rectTransform.Fill(new RectOffset(4, 4, 46, 6));
    });
}
