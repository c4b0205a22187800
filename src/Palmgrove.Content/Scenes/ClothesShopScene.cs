using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using static Palmgrove.Content.Scenes.ShopKit;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Appearance.Shops;
using Palmgrove.Game.Widgets;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The clothes shop: the player's character on the stage wearing the garment chosen, the garments not owned
/// yet in a grid on the right with page arrows, the price and Buy under it, the balance at the top and Back
/// to the title screen. Objects are named for tests.
/// </summary>
public static class ClothesShopScene
{
    public const string Name = "Clothes Shop";

    /// <summary>The texts' table: Localization/Shop.json.</summary>
    public const string Table = "Shop";

    /// <summary>The hint's table: Localization/Widgets.json.</summary>
    public const string WidgetTable = "Widgets";

    const int GarmentColumns = 5;
    const float GarmentSpacing = 150;
    const float PanelInside = 450;


    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);
        IntroScene.CloudStartUp(scene.World);
        var view = SceneryKit.Camera("Main Camera", IslandBackdrop.Sky, new Vector3(0.5f, 0.95f, 2.4f), new Vector3(0.5f, 0.72f, 0));
        // On narrower screens the panel covers more of the stage: the camera moves right, so the character stays
        // clear of it to the left; a 16:9 screen keeps the view above.
        var mover = view.gameObject.AddComponent<AspectRatioMover>();
        mover.minPosition = new Vector3(0.8f, 0.95f, 2.4f);
        mover.maxPosition = new Vector3(0.35f, 0.95f, 2.4f);
        SceneryKit.Sun(new Vector3(40, 160, 0));
        SceneryKit.Solid(PrimitiveType.Cylinder, "Stage", new Vector3(0, -0.05f, 0), new Vector3(1.6f, 0.05f, 1.6f), new Color(0.93f, 0.85f, 0.66f));
        SceneryKit.Block("Back Wall", new Vector3(0, 1.5f, -2.5f), new Vector3(12, 5, 0.2f), new Color(0.95f, 0.8f, 0.6f));
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        rig.gameObject.name = "Shop Character";
        rig.loadsPlayerLook = true;
        rig.clothSelector!.characterCustomization = rig;
        // The idle starts at a random point, as every character's does.
        rig.GetComponentInChildren<Animator>()?.gameObject.AddComponent<RandomAnimationStart>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Shop Canvas", 0.5f).transform;
        var (back, balance, laurels) = BackAndBalance(canvas, L);

        var panel = Containers.Column(canvas, "Shop Panel", 8, new RectOffset(12, 12, 12, 12))
            .Hang(AnchorPreset.TopRight, new Vector2(474, 680), new RectOffset(0, 20, 10, 0));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Heading", L("clothes_shop"), 26, Ink).rectTransform.Fixed(height: 34);
        var grid = Containers.Box(panel, "Garment Grid").Fixed(height: 450);
        // The page's garments stand in rows wider than the panel; dragging slides them sideways within the mask.
        grid.gameObject.AddComponent<RectMask2D>();
        var rows = Containers.Box(grid, "Garment Rows").Fill();
        var slide = grid.gameObject.AddComponent<HorizontalScroll>();
        slide.target = rows;
        slide.maxX = ((GarmentColumns * GarmentSpacing) - GarmentSpacing + CharacterEditorScene.GarmentButtonSide - PanelInside) / 2;
        slide.minX = -slide.maxX;

        var pages = Containers.Row(panel, "Page Row", 10).Fixed(height: 44);
        var left = Widgets.Button(pages, "Previous Page Button", "<", Quiet).Flexible().GetComponent<Button>()!;
        var right = Widgets.Button(pages, "Next Page Button", ">", Quiet).Flexible().GetComponent<Button>()!;

        var buyRow = Containers.Row(panel, "Buy Row", 10).Fixed(height: 54);
        Widgets.Label(buyRow, "Price Label", L("price"), 22, Ink).rectTransform.Fixed(width: 90);
        var price = Widgets.Label(buyRow, "Price Text", "", 24, Ink);
        price.rectTransform.Fixed(width: 100);
        var buy = Widgets.Button(buyRow, "Buy Button", "", Go, 26).Flexible().GetComponent<Button>()!;
        var notEnough = Widgets.Label(panel, "Not Enough Laurels", L("not_enough"), 20, new Color(0.75f, 0.15f, 0.12f), TextAnchor.MiddleCenter);
        notEnough.rectTransform.Fixed(height: 30);

        // The parts come in one after another; Buy breathes and the "not enough" note shakes while shown.
        Animations.Animate(back, UIAnimationType.SlideBounceInFromLeft, 0.1f);
        Animations.Animate(balance, UIAnimationType.SmashIn, 0.2f);
        Animations.Animate(panel, UIAnimationType.SlideBounceInFromRight, 0.1f);
        Animations.Animate(buy, UIAnimationType.PulseNotification);
        Animations.Animate(notEnough, UIAnimationType.ShakeButton);

        // The note says so with a buzz, the first time it shows on this screen.
        var buzz = notEnough.gameObject.AddComponent<AudioSource>();
        buzz.playOnAwake = false;
        buzz.clip = ProceduralClips.Beep(220f, 0.2f, 0.4f);
        notEnough.gameObject.AddComponent<PlayOnceAudio>();
        ScrollHint(scene.World, canvas);

        var shop = panel.gameObject.AddComponent<ClothesShopManager>();
        shop.buttonParent = rows;
        shop.buttonsPerRow = GarmentColumns;
        shop.buttonSpacingX = GarmentSpacing;
        shop.buttonTemplate = CharacterEditorScene.GarmentButton(centred: true);
        shop.leftArrowButton = left;
        shop.rightArrowButton = right;
        shop.buyButton = buy;
        shop.priceText = price;
        shop.laurelsText = laurels;
        shop.notEnoughLaurelsUI = notEnough.gameObject;
        shop.display = rig.clothSelector;
        var clothes = rig.clothSelector;
        shop.shirtTextures = CharacterEditorScene.Swatches(clothes.tshirtMaterials);
        shop.poloTextures = CharacterEditorScene.Swatches(clothes.scoutPoloMaterials);
        shop.jacketTextures = CharacterEditorScene.Swatches(clothes.jacketMaterials);
        shop.pantsTextures = CharacterEditorScene.Swatches(clothes.pantsMaterials);
        shop.sneakersTextures = CharacterEditorScene.Swatches(clothes.sneakersMaterials);
    }

    // On the first visit to the shop on this device, a note over the stage says the garments slide; its arrows
    // flicker until it is tapped away.
    static void ScrollHint(World world, Transform canvas)
    {
        var L = ContentStringTables.Texts(world, WidgetTable);
        var hint = Containers.Row(canvas, "Scroll Hint", 10, new RectOffset(12, 12, 0, 0))
            .Hang(AnchorPreset.BottomLeft, new Vector2(560, 60), new RectOffset(20, 0, 0, 20));
        hint.gameObject.AddComponent<Image>().color = Card;
        var arrows = Containers.Box(hint, "Arrows").Fixed(width: 60);
        // The arrows flicker inside a box that stays, so the text beside them holds still.
        var arrowsLabel = Widgets.Label(arrows, "Arrows Label", "< >", 26, Go, TextAnchor.MiddleCenter);
        arrowsLabel.rectTransform.Fill();
        Widgets.Label(hint, "Hint Label", L("scroll_hint"), 22, Ink).rectTransform.Flexible();
        var flicker = hint.gameObject.AddComponent<FlickerObject>();
        flicker.objectToFlicker = arrowsLabel.gameObject;
        var shower = hint.gameObject.AddComponent<ActivationScript>();
        hint.gameObject.AddComponent<Button>().onClick.AddListener(() =>
        {
            flicker.StopFlickering();
            shower.Deactivate(hint.gameObject);
        });
        hint.gameObject.SetActive(false);

        var firstVisit = new GameObject("First Visit").AddComponent<OnDemandActivator>();
        firstVisit.objetosAActivar.Add(hint.gameObject);
        firstVisit.activarEnVezNumero.Add(1);
    }
}
