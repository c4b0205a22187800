using System.Numerics;
using Palmgrove.Content.Layout;
using static Palmgrove.Content.Scenes.ShopKit;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Widgets;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The quad shop: a row of quads on a showroom floor, one in front of the camera at a time, with its name,
/// description and price on a card at the right, Buy or Use (or the in-use mark) under it, arrows to the
/// neighbours, the balance at the top and Back to the title screen. Objects are named for tests.
/// </summary>
public static class QuadShopScene
{
    public const string Name = "Quad Shop";

    /// <summary>Degrees a second the showroom's quads turn about their upright axis.</summary>
    public const float ShowroomTurn = 20f;

    static readonly Color Choose = new(0.12f, 0.38f, 0.62f);

    /// <summary>How far apart the quads stand along x; the camera slides this far per quad.</summary>
    public const float Spacing = 5f;

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, ClothesShopScene.Table);
        IntroScene.CloudStartUp(scene.World);
        // The camera looks at the quad at x = 0 from slightly left, so the card on the right leaves it in view.
        var camera = SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(1.4f, 2.1f, -4.6f), new Vector3(1.4f, 0.55f, 0));
        SceneryKit.Sun(new Vector3(40, 20, 0));
        SceneryKit.Block("Showroom Floor", new Vector3(-12, -0.05f, 0), new Vector3(40, 0.1f, 8), new Color(0.86f, 0.84f, 0.78f));
        SceneryKit.Block("Back Wall", new Vector3(-12, 2.5f, 4), new Vector3(40, 5, 0.2f), new Color(0.95f, 0.8f, 0.6f));
        var models = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var x = 0f;
        foreach (var id in QuadModels.Ids)
        {
            models[id] = QuadModels.Showroom(id, new Vector3(x, 0, 0), 150);
            // Each quad turns slowly on its spot, so the player sees it from every side.
            models[id].AddComponent<rotationScript>().velocidadDeRotacion = new Vector3(0, ShowroomTurn, 0);
            x -= Spacing;
        }

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Quad Shop Canvas", 0.5f).transform;
        var (back, balance, laurels) = BackAndBalance(canvas, L);

        var panel = Containers.Column(canvas, "Quad Card", 10, new RectOffset(16, 16, 16, 16))
            .Hang(AnchorPreset.TopRight, new Vector2(420, 440), new RectOffset(0, 20, 90, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("quad_shop"), 22, Quiet).rectTransform.Fixed(height: 28);
        var name = Widgets.Label(panel, "Quad Name", "", 34, Ink);
        name.rectTransform.Fixed(height: 46);
        var description = Widgets.Label(panel, "Quad Description", "", 20, Ink, TextAnchor.UpperLeft);
        description.rectTransform.Fixed(height: 150);
        var priceRow = Containers.Row(panel, "Price Row", 10).Fixed(height: 40);
        Widgets.Label(priceRow, "Price Label", L("price"), 22, Ink).rectTransform.Fixed(width: 110);
        var price = Widgets.Label(priceRow, "Price Text", "", 26, Ink);
        price.rectTransform.Flexible();
        var actions = Containers.Box(panel, "Action Slot").Fixed(height: 64);
        var buy = Widgets.Button(actions, "Buy Button", L("buy"), Go, 28).Fill().GetComponent<Button>()!;
        var use = Widgets.Button(actions, "Use Button", L("use"), Choose, 28).Fill().GetComponent<Button>()!;
        var inUse = Widgets.Label(actions, "In Use Mark", L("in_use"), 26, Go, TextAnchor.MiddleCenter);
        inUse.rectTransform.Fill();

        var arrows = Containers.Row(canvas, "Arrow Row", 480).Hang(AnchorPreset.Bottom, new Vector2(720, 70), new RectOffset(0, 0, 0, 40));
        var left = Widgets.Button(arrows, "Previous Quad Button", "<", Quiet, 36).Flexible().GetComponent<Button>()!;
        var right = Widgets.Button(arrows, "Next Quad Button", ">", Quiet, 36).Flexible().GetComponent<Button>()!;

        Animations.Animate(back, UIAnimationType.SlideBounceInFromLeft, 0.1f);
        Animations.Animate(balance, UIAnimationType.SmashIn, 0.2f);
        Animations.Animate(panel, UIAnimationType.SlideBounceInFromRight, 0.1f);
        Animations.Animate(buy, UIAnimationType.PulseNotification);

        var carousel = panel.gameObject.AddComponent<QuadShopCarousel>();
        carousel.nameText = name;
        carousel.descriptionText = description;
        carousel.priceText = price;
        carousel.buyButton = buy;
        carousel.useButton = use;
        carousel.usandoGO = inUse.gameObject;
        carousel.leftArrowButton = left;
        carousel.rightArrowButton = right;
        carousel.laurelTexts.Add(laurels);
        carousel.cameraTransform = camera.transform;
        carousel.moveDistance = Spacing;
        carousel.quadModels = models;
    }
}
