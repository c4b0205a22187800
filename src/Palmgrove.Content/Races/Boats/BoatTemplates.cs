/*
 * Assembles the racing boats and the fish encounter in code, through templates that each hold a
 * building callback. BuildPlayer and BuildBot both add a NetworkObject, call BuildHull for the
 * shape they share, then wire up the HullParts it returns. The templates also refer to one
 * another: the player's boat is handed Bot and Fish, and Fish is handed Splash. Networking and the
 * trigger box sit on the root, while the drawn parts hang under a child named "Boat", so part
 * positions are relative to that child and not to the root.
 */
using Palmgrove.Content.Localization;
using Palmgrove.Content.Matches;
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races.Boats;

/// <summary>
/// The player's boat and the boat bot, built from primitives: a hull with a seated, dressed rider, the boost
/// flame and the wake. The player's boat also carries the chase camera and the canvas with the speed, the ready
/// button and the two question panels; the great fish and its splash are local templates a detector releases.
/// </summary>
public static class BoatTemplates
{
    public const string PlayerName = "Boat Player";
    public const string BotName = "Boat Bot";
    public const string FishName = "Great Fish";

    /// <summary>
    /// Above the boat's root; BuildPlayer writes it to both the tag's height field and its
    /// position.
    /// </summary>
    const float OwnTagHeight = 4.5f;

    // The hull rides this high over the wave height at its centre, so the drawn sea between its vertices stays under it.
    const float Freeboard = 0.35f;

    static readonly Color PlayerHull = new(0.95f, 0.45f, 0.10f);
    static readonly Color BotHull = new(0.20f, 0.65f, 0.55f);
    static readonly Color Deck = new(0.55f, 0.38f, 0.22f);
    static readonly Color FishSkin = new(0.20f, 0.26f, 0.34f);
    static readonly Color Foam = new(0.92f, 0.97f, 1f);
    static readonly Color PanelBacking = new(0.05f, 0.1f, 0.2f, 0.85f);

    public static readonly GameObjectTemplate Bot = new(BotName, BuildBot);

    public static readonly GameObjectTemplate Player = new(PlayerName, BuildPlayer);

    public static readonly GameObjectTemplate Splash = new("Splash", root =>
    {
        var foam = Part(root.transform, PrimitiveType.Cylinder, "Foam", Vector3.Zero, new Vector3(14, 0.4f, 14), Foam);
        foam.name = "Foam";
    });

    /// <summary>
    /// The fish faces +Z: the jaw is centred at z 7 and the tail at z -9. The drawn parts and the
    /// animator sit on a child body, apart from the root that carries greatFish.
    /// </summary>
    public static readonly GameObjectTemplate Fish = new(FishName, root =>
    {
        var body = new GameObject("Fish Body");
        body.transform.SetParent(root.transform, false);
        Part(body.transform, PrimitiveType.Capsule, "Belly", Vector3.Zero, new Vector3(5, 5, 16), FishSkin).transform.localEulerAngles = new Vector3(90, 0, 0);
        Part(body.transform, PrimitiveType.Cube, "Tail", new Vector3(0, 0, -9), new Vector3(7, 0.6f, 3), FishSkin);
        Part(body.transform, PrimitiveType.Cube, "Jaw", new Vector3(0, -1.2f, 7), new Vector3(4, 0.8f, 3), new Color(0.8f, 0.25f, 0.25f));
        var animator = body.AddComponent<Platform.Animation.Animator>();
        animator.AddParameter("ATTACK", Platform.Animation.AnimatorParameter.Bool);
        var fish = root.AddComponent<greatFish>();
        fish.explosion = Splash;
    });

    /// <summary>
    /// The hull is built before the sync component is filled in, because the component's fields
    /// point at the hull's parts.
    /// </summary>
    static void BuildPlayer(GameObject root)
    {
        root.AddComponent<NetworkObject>();
        var parts = BuildHull(root, PlayerHull, ownerMoves: true);
        var boat = root.AddComponent<BoatFloatUpDownSync>();
        boat.boat = parts.Hull;
        boat.character = parts.Character;
        boat.fire = parts.Fire;
        boat.trail = parts.Trail;
        // Fish is declared below Player, so this relies on the callback running after the class's
        // static fields are set; run from the template's constructor, it would read null.
        boat.fish = Fish;
        boat.botPrefab = Bot;
        boat.smoothing = 4f;
        boat.useSteeringWheel = true;
        // Created inside the callback, so each boat built gets an input asset of its own.
        boat.inputActions = new InputActionAsset(DesktopInputMapping.CreateArcadeMap());
        // The chase camera rides close behind the rider: the player's own tag floats higher than a quad's, out of its view.
        var tag = NameTags.Attach(root, parts.Hull.transform, bot: false);
        // The height field and the local position must agree, so change both through the constant.
        tag.height = OwnTagHeight;
        tag.transform.localPosition = new Vector3(0, OwnTagHeight, 0);

        var cameraObject = new GameObject("Player Camera");
        // Parented to the root and not to the hull, so a movement applied to the hull alone does
        // not carry the camera with it.
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.localPosition = new Vector3(1, 1.7f, -2.5f);
        cameraObject.transform.localEulerAngles = new Vector3(8, 0, 0);
        var view = cameraObject.AddComponent<Camera>();
        view.fieldOfView = BoatFloatUpDownSync.FieldOfViewMin;
        view.depth = 1;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = BoatLevel.Sky;
        boat.playerCamera = cameraObject;
        cameraObject.AddComponent<NametagCamera>();

        var canvas = ScreenLayout.Canvas("Canvas Player", 0.5f, root.transform).gameObject;
        boat.canvasPlayer = canvas;
        var speed = Widgets.Label(canvas.transform, "Speed Text", "0", 40, Color.white, TextAnchor.MiddleRight);
        speed.rectTransform.Hang(AnchorPreset.BottomRight, new Vector2(250, 60), new RectOffset(0, 30, 0, 30));
        boat.velocidadText = speed;
        // The boat's texts come from the matchmaking table, so ready_caps, jonah_fish and
        // jonah_days are keys of that table.
        var L = ContentStringTables.Texts(canvas.World, MatchmakingScreen.Table);
        var ready = Widgets.Button(canvas.transform, "Ready Button", L("ready_caps"), new Color(0.15f, 0.7f, 0.3f), 36)
            .Hang(AnchorPreset.Bottom, new Vector2(200, 70), new RectOffset(0, 0, 0, 60));
        ready.gameObject.GetComponent<Button>()!.onClick.AddListener(boat.PressReadyButton);
        // Looked up at the press and not while building, so the object may appear later than the
        // boat; where there is none, this listener does nothing.
        ready.gameObject.GetComponent<Button>()!.onClick.AddListener(() => EngineObject.FindObjectOfType<jonahReadyButton>()?.Pressed());
        // Hidden from the start; the boat keeps the reference through which it can be shown.
        ready.gameObject.SetActive(false);
        boat.readyButton = ready.gameObject;
        boat.q1 = Question(canvas.transform, "Question 1 Panel", L("jonah_fish"));
        boat.q2 = Question(canvas.transform, "Question 2 Panel", L("jonah_days"));
    }

    /// <summary>
    /// Passing false for ownerMoves leaves movement without owner authority and seats a bot rider.
    /// The flame is switched off because nothing here hands it to the controller; the wake stays
    /// on.
    /// </summary>
    static void BuildBot(GameObject root)
    {
        root.AddComponent<NetworkObject>();
        var parts = BuildHull(root, BotHull, ownerMoves: false);
        root.AddComponent<BoatBotController>();
        NameTags.Attach(root, parts.Hull.transform, bot: true);
        parts.Fire.SetActive(false);
    }

    /// <summary>
    /// Both question panels hang at the same place, 30 below the top edge, so they would cover each
    /// other if shown together.
    /// </summary>
    static GameObject Question(Transform canvas, string name, string question)
    {
        var panel = Widgets.Panel(canvas, name, PanelBacking).Hang(AnchorPreset.Top, new Vector2(700, 90), new RectOffset(0, 0, 30, 0));
        var text = Widgets.Label(panel, "Question", question, 30, Color.white, TextAnchor.MiddleCenter);
        text.rectTransform.Hang(AnchorPreset.Stretch, Vector2.Zero);
        return panel.gameObject;
    }

    sealed record HullParts(GameObject Hull, GameObject Character, GameObject Fire, GameObject Trail);

    /// <summary>
    /// The ownerMoves flag decides two things: whether the owner's transform is authoritative over
    /// the network, and, inverted, whether the rider is a bot.
    /// </summary>
    static HullParts BuildHull(GameObject root, Color colour, bool ownerMoves)
    {
        var sync = root.AddComponent<NetworkTransform>();
        sync.OwnerAuthoritative = ownerMoves;
        // The boat's trigger meets checkpoints, obstacles, detectors and question gates.
        var box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.6f, 1.2f, 3.2f);
        // Measured from the root, so Freeboard does not lift it: the box reaches from 0.4 - 0.6 =
        // -0.2 to 1.0 in height.
        box.center = new Vector3(0, 0.4f, 0);

        var hull = new GameObject("Boat");
        hull.transform.SetParent(root.transform, false);
        hull.transform.localPosition = new Vector3(0, Freeboard, 0);
        var h = hull.transform;
        Part(h, PrimitiveType.Cube, "Hull", new Vector3(0, 0.2f, 0), new Vector3(1.4f, 0.5f, 2.8f), colour);
        var bow = Part(h, PrimitiveType.Cube, "Bow", new Vector3(0, 0.25f, 1.5f), new Vector3(1f, 0.45f, 1f), colour);
        // The quarter-turned square points a corner forward: half its diagonal is about 0.71, so
        // the tip reaches z 2.21, ahead of the hull's front at 1.4.
        bow.transform.localEulerAngles = new Vector3(0, 45, 0);
        // The seat's underside, 0.55 - 0.1 = 0.45, rests exactly on the hull's top, 0.2 + 0.25.
        Part(h, PrimitiveType.Cube, "Seat", new Vector3(0, 0.55f, -0.4f), new Vector3(0.6f, 0.2f, 0.6f), Deck);
        var bar = Part(h, PrimitiveType.Cylinder, "Tiller", new Vector3(0, 0.85f, 0.35f), new Vector3(0.06f, 0.35f, 0.06f), Deck);
        // Lays the cylinder across the boat, along X, so that a grip can sit towards either end.
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        var leftGrip = Grip(h, "LeftGrip", -0.3f);
        var rightGrip = Grip(h, "RightGrip", 0.3f);
        // Spans z -1.725 to -1.375, so it just overlaps the stern at -1.4 and leaves no gap.
        var fire = Part(h, PrimitiveType.Cube, "Fire", new Vector3(0, 0.35f, -1.55f), new Vector3(0.3f, 0.25f, 0.35f), new Color(1f, 0.55f, 0.1f));
        var trail = Part(h, PrimitiveType.Cube, "Trail", new Vector3(0, 0.02f, -2.6f), new Vector3(1.2f, 0.05f, 2.2f), Foam);
        // The seat's top is its centre (0.55) plus half its height (0.1).
        var character = MatchCharacter.Driver(root, h, new Vector3(0, 0.65f, -0.4f), leftGrip, rightGrip, bot: !ownerMoves);
        return new HullParts(hull, character, fire, trail);
    }

    /// <summary>
    /// An empty marker for one of the rider's hands. Its height and z repeat the tiller's, 0.85 and
    /// 0.35, so moving the tiller means changing them here too.
    /// </summary>
    static Transform Grip(Transform parent, string name, float x)
    {
        var grip = new GameObject(name).transform;
        grip.SetParent(parent, false);
        grip.localPosition = new Vector3(x, 0.85f, 0.35f);
        return grip;
    }

    // Built at the origin, then hung under the parent: its position and scale become local ones.
    static GameObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour)
    {
        var go = SceneryKit.Solid(type, name, position, scale, colour);
        go.transform.SetParent(parent, false);
        return go;
    }
}
