/*
 * Builds both quads through two templates, each pairing a name with a builder that fills the root
 * object it is given. Each builder adds the network object, has BuildVehicle make the shared
 * sphere, model and driver, then wires the returned parts into its own controller. Bodies, name
 * tag and race parts are attached after that, because they hang on the finished model. The
 * player's builder goes on to add the camera, canvas and engine sound, while the bot's ends by
 * hiding its fire and trail.
 */
using Palmgrove.Content.Localization;
using Palmgrove.Content.Matches;
using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;

namespace Palmgrove.Content.Races;

/// <summary>
/// The player's quad and the quad bot, built from primitives: a physics sphere that rolls over the track
/// and, riding on it, the quad model with its driver. The player's quad also carries the chase camera,
/// the on-screen canvas with speedometer and ready button, and the engine sound.
/// </summary>
public static class QuadTemplates
{
    public const string PlayerName = "Quad Player";
    public const string BotName = "Quad Bot";

    // Drive forces over the sphere's mass and drag give the top speed: 150 / (1 × 6) = 25 units a second.
    const float SphereMass = 1f;
    const float SphereDrag = 6f;
    const float PlayerDriveForce = 150f;
    const float PlayerExtraGravity = 20f;
    const float BotRegularForce = 150f;
    /// <summary>
    /// By the sum above, nitro takes a bot to 220 / (1 × 6), about 36.7 units a second, against 25
    /// on the regular force.
    /// </summary>
    const float BotNitroForce = 220f;

    static readonly Color PlayerBody = new(0.90f, 0.20f, 0.15f);
    static readonly Color BotBody = new(0.15f, 0.45f, 0.90f);

    public static readonly GameObjectTemplate Bot = new(BotName, BuildBot);

    public static readonly GameObjectTemplate Player = new(PlayerName, BuildPlayer);

    static void BuildPlayer(GameObject root)
    {
        root.AddComponent<NetworkObject>();
        // The flag sets OwnerAuthoritative on both network transforms, and its inverse tells the
        // driver whether it is a bot.
        var parts = BuildVehicle(root, PlayerBody, ownerMoves: true);
        var quad = root.AddComponent<QuadBikeController>();
        quad.sphere = parts.Sphere;
        quad.rb = parts.Body;
        quad.quad = parts.Model;
        quad.raycastShooter = parts.RaycastShooter;
        quad.character = parts.Character;
        quad.fire = parts.Fire;
        quad.trail = parts.Trail;
        quad.potencia = PlayerDriveForce;
        quad.gravedad = PlayerExtraGravity;
        quad.useSteeringWheel = true;
        quad.inputActions = new InputActionAsset(DesktopInputMapping.CreateArcadeMap());
        quad.botPrefab = Bot;
        // Must follow BuildVehicle: Attach looks up "Body" and "Nose" by name under the model and
        // moves them into the classic group. A renamed part is skipped silently and would keep
        // showing beneath the other bodies.
        QuadModels.Attach(root, parts.Model.transform, bot: false);
        NameTags.Attach(root, parts.Model.transform, bot: false);
        RaceKit.AttachRacer(root, bot: false);

        // The camera hangs on the root, beside the sphere and the model, so neither the rolling of
        // one nor the turning of the other reaches it through the hierarchy.
        var cameraObject = new GameObject("Player Camera");
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.localPosition = new Vector3(0, 1.7f, -4.2f);
        cameraObject.transform.localEulerAngles = new Vector3(12, 0, 0);
        var view = cameraObject.AddComponent<Camera>();
        view.fieldOfView = 90;
        view.depth = 1;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = QuadCircuitLook.Sky;
        quad.playerCamera = cameraObject;
        cameraObject.AddComponent<NametagCamera>();

        var (canvas, speed, ready) = BuildCanvas(root.transform);
        quad.canvasPlayer = canvas;
        quad.speedText = speed;
        quad.readyButton = ready.gameObject;
        // The handler is bound to this quad's own controller, and can be added while the button is
        // still inactive.
        ready.onClick.AddListener(quad.PressReadyButton);
        Pickups.AttachCounter(root, canvas.transform);

        var engine = new GameObject("Engine");
        engine.transform.SetParent(root.transform, false);
        var audio = engine.AddComponent<AudioSource>();
        audio.clip = ProceduralClips.EngineTone();
        audio.loop = true;
        // The looping clip stays silent until something starts the source, which the controller
        // receives on the next line.
        audio.playOnAwake = false;
        quad.engineAudioSource = audio;
    }

    static void BuildBot(GameObject root)
    {
        root.AddComponent<NetworkObject>();
        var parts = BuildVehicle(root, BotBody, ownerMoves: false);
        var bot = root.AddComponent<BotQuadController>();
        bot.sphere = parts.Sphere;
        bot.rb = parts.Body;
        bot.quad = parts.Model;
        bot.raycastShooter = parts.RaycastShooter;
        bot.regularSpeed = BotRegularForce;
        bot.nitroSpeed = BotNitroForce;
        QuadModels.Attach(root, parts.Model.transform, bot: true);
        NameTags.Attach(root, parts.Model.transform, bot: true);
        RaceKit.AttachRacer(root, bot: true);
        // The bot's controller is given neither effect, so both are switched off here. The
        // player's are left active and handed to its controller.
        parts.Fire.SetActive(false);
        parts.Trail.SetActive(false);
    }

    /// <summary>
    /// Carries what BuildVehicle made to the two builders. Body is the rigidbody on Sphere itself,
    /// so the two must stay a pair.
    /// </summary>
    sealed record VehicleParts(GameObject Sphere, Rigidbody Body, GameObject Model, Transform RaycastShooter, GameObject Character, GameObject Fire, GameObject Trail);

    /// <summary>
    /// Sphere and model are siblings under the root: the sphere holds the physics, and the model
    /// holds all that is seen, so the visible quad does not roll with the sphere.
    /// </summary>
    static VehicleParts BuildVehicle(GameObject root, Color bodyColour, bool ownerMoves)
    {
        var sphere = new GameObject("Sphere");
        sphere.transform.SetParent(root.transform, false);
        // Raised by its own radius, the sphere's lowest point sits at the root's height: 0.5 − 0.5
        // = 0.
        sphere.transform.localPosition = new Vector3(0, 0.5f, 0);
        sphere.AddComponent<SphereCollider>().radius = 0.5f;
        var body = sphere.AddComponent<Rigidbody>();
        body.mass = SphereMass;
        body.drag = SphereDrag;
        body.angularDrag = 1f;
        var sphereSync = sphere.AddComponent<NetworkTransform>();
        sphereSync.OwnerAuthoritative = ownerMoves;
        // The two transforms split the work: the sphere syncs position without its rolling, and
        // the model below syncs rotation without position. Turning off either half elsewhere would
        // leave remote quads without a place or a heading.
        sphereSync.SyncRotAngleX = sphereSync.SyncRotAngleY = sphereSync.SyncRotAngleZ = false;

        var model = new GameObject("Quad");
        model.transform.SetParent(root.transform, false);
        var modelSync = model.AddComponent<NetworkTransform>();
        modelSync.OwnerAuthoritative = ownerMoves;
        modelSync.SyncPositionX = modelSync.SyncPositionY = modelSync.SyncPositionZ = false;

        var m = model.transform;
        QuadModels.Chassis(m, bodyColour);
        // The grips share the handlebar's height and depth (1.05, 0.5) and sit at ±0.4, just
        // inside its ends at ±0.42, so moving the bar means moving them too.
        var leftGrip = new GameObject("LeftGrip").transform;
        leftGrip.SetParent(m, false);
        leftGrip.localPosition = new Vector3(-0.4f, 1.05f, 0.5f);
        var rightGrip = new GameObject("RightGrip").transform;
        rightGrip.SetParent(m, false);
        rightGrip.localPosition = new Vector3(0.4f, 1.05f, 0.5f);
        // The fire's front face is at −0.95 + 0.15 = −0.8, flush with the back of the classic
        // body, which is 1.6 long and centred on zero.
        var fire = Part(m, PrimitiveType.Cube, "Fire", new Vector3(0, 0.55f, -0.95f), new Vector3(0.25f, 0.2f, 0.3f), new Color(1f, 0.55f, 0.1f));
        var trail = Part(m, PrimitiveType.Cube, "Trail", new Vector3(0, 0.15f, -1.7f), new Vector3(0.8f, 0.04f, 1.6f), new Color(0.75f, 0.9f, 1f));
        var shooter = new GameObject("RaycastShooter").transform;
        shooter.SetParent(m, false);
        shooter.localPosition = new Vector3(0, 0.5f, 0);

        // The seat's top is its centre (0.8) plus half its height (0.15).
        var character = MatchCharacter.Driver(root, m, new Vector3(0, 0.875f, -0.25f), leftGrip, rightGrip, bot: !ownerMoves);
        return new VehicleParts(sphere, body, model, shooter, character, fire, trail);
    }

    static (GameObject Canvas, Text Speed, Button Ready) BuildCanvas(Transform parent)
    {
        var canvasObject = ScreenLayout.Canvas("Canvas Player", 0.5f, parent).gameObject;
        // The speed at the bottom-right corner, under the laurel count; the ready button at the bottom in the middle.
        var speed = Widgets.Label(canvasObject.transform, "Speed Text", "0 km/h", 40, Color.white, TextAnchor.MiddleRight);
        // This label fills the band from 30 to 30 + 60 = 90 above the bottom edge, and the laurel
        // counter is hung at 90, so a taller label here would run into it.
        speed.rectTransform.Hang(AnchorPreset.BottomRight, new Vector2(250, 60), new RectOffset(0, 30, 0, 30));
        var readyRect = Widgets.Button(canvasObject.transform, "Ready Button", ContentStringTables.Texts(canvasObject.World, MatchmakingScreen.Table)("ready_caps"), new Color(0.15f, 0.7f, 0.3f), 36)
            .Hang(AnchorPreset.Bottom, new Vector2(200, 70), new RectOffset(0, 0, 0, 60));
        var ready = readyRect.gameObject.GetComponent<Button>()!;
        // Starts hidden; the controller gets this object as its readyButton.
        readyRect.gameObject.SetActive(false);
        return (canvasObject, speed, ready);
    }

    /// <summary>
    /// Position and scale are in the parent's space, since parenting keeps local values.
    /// </summary>
    static GameObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.material!.color = colour;
        return go;
    }
}
