using Palmgrove.Content.Localization;
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Races;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels;

/// <summary>
/// Builds a third-person player the way the levels use it: a dressed character with its capsule controller,
/// an orbit camera under it, and its own screen controls (a touch area behind everything that turns the
/// camera, Jump and Dash buttons). A level's player template calls <see cref="Player"/> for the networked
/// match (it adds the ready role the starter releases, and owner-authoritative pose and animator), a
/// single-player scene calls <see cref="OfflinePlayer"/> on an object it places:
/// <code>
/// public static readonly GameObjectTemplate Template = new("Runner", go => ThirdPersonRig.Player(go));
/// var hero = new GameObject("Hero"); ThirdPersonRig.OfflinePlayer(hero);  // its camera renders at once
/// </code>
/// The touch area alone, for a scene that turns something else with it, comes from <see cref="TouchField"/>.
/// Walls the camera should come in front of go on <see cref="WallLayer"/>.
/// </summary>
public static class ThirdPersonRig
{
    /// <summary>The layer of walls and obstacles: the ground ray and the camera's wall test both see it.</summary>
    public const int WallLayer = 1;

    public const string CameraName = "Player Camera", CanvasName = "Canvas Player", TouchFieldName = "Touch Field";
    public const string JumpButtonName = "Jump Button", DashButtonName = "Dash Button";

    /// <summary>The orbit's distance behind the character and its smoothing time, seconds.</summary>
    public const float CameraDistance = 8f, CameraSmoothing = 0.08f, StartPitch = 12f;

    const float CapsuleHeight = 2f;
    const float CapsuleRadius = 0.45f;
    // High enough that the camera at the lowest pitch, 15 degrees up, stays above the ground.
    static readonly Vector3 OrbitCentre = new(0, 2.4f, 0);
    static readonly Vector3 TorsoHeight = new(0, 1.2f, 0);
    static readonly Vector3 AimSpot = new(0.6f, 1.75f, -1.2f);
    static readonly Color ButtonColour = new(0.1f, 0.35f, 0.6f, 0.85f);
    static readonly Color ShadowColour = new(0.05f, 0.05f, 0.05f);

    /// <summary>What the rig made, for the scene to wire further.</summary>
    public sealed record Parts(ThirdPersonMotor Motor, ThirdPersonOrbit Orbit, FixedTouchField TouchField, GameObject Canvas, GameObject Character);

    /// <summary>The networked third-person player on <paramref name="root"/>: its owner walks it; the others see it.</summary>
    public static ThirdPersonController Player(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.tag = Tags.Player;
        root.AddComponent<NetworkObject>();
        var pose = root.AddComponent<NetworkTransform>();
        pose.OwnerAuthoritative = true;
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        root.AddComponent<PressReadyButton>();
        var controller = root.AddComponent<ThirdPersonController>();
        // The local player's camera turns the tags to itself.
        NameTags.Attach(root, root.transform, bot: false);
        var parts = Build(root, controller.motor, networked: true, canvas => controller.canvasPlayer = canvas,
            controller.JumpVoid, () => controller.Dash(true), camera => camera.AddComponent<ThirdPersonCamera>().orbit);
        var animator = root.AddComponent<NetworkAnimator>();
        animator.OwnerAuthoritative = true;
        animator.Animator = MatchCharacter.Bodies(parts.Character).First().GetComponent<Animator>();
        foreach (var body in MatchCharacter.Bodies(parts.Character))
        {
            body.AddComponent<AnimationEventReceiver>().controller = controller;
        }
        return controller;
    }

    /// <summary>The single-player twin on <paramref name="root"/>: always walked by this device, its camera and controls on.</summary>
    public static ThirdPersonOffline OfflinePlayer(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.tag = Tags.Player;
        var offline = root.AddComponent<ThirdPersonOffline>();
        Build(root, offline.motor, networked: false, _ => { }, offline.JumpVoid, () => offline.Dash(true), camera => camera.AddComponent<ThirdPersonCameraOffline>().orbit);
        return offline;
    }

    /// <summary>A touch area covering <paramref name="canvas"/>, behind what else is on it.</summary>
    public static FixedTouchField TouchField(Transform canvas)
    {
        var area = Widgets.Panel(canvas, TouchFieldName, new Color(0, 0, 0, 0));
        area.Hang(AnchorPreset.Stretch, Vector2.Zero);
        area.SetAsFirstSibling();
        return area.gameObject.AddComponent<FixedTouchField>();
    }

    static Parts Build(GameObject root, ThirdPersonMotor motor, bool networked, Action<GameObject> canvasMade,
        Action jump, Action dash, Func<GameObject, ThirdPersonOrbit> addCamera)
    {
        var capsule = root.AddComponent<CharacterController>();
        capsule.height = CapsuleHeight;
        capsule.radius = CapsuleRadius;
        capsule.center = new Vector3(0, CapsuleHeight / 2, 0);
        root.AddComponent<AudioSource>().playOnAwake = false;
        var character = MatchCharacter.Walker(root, 0f, bot: false, followSpeed: false);
        motor.audioSource = root.GetComponent<AudioSource>();
        motor.footstepClip = ProceduralClips.Beep();
        motor.shadowDecal = Shadow(root);

        var centre = Point(root, "Camera Target", OrbitCentre);
        var torso = Point(root, "Torso", TorsoHeight);
        var aim = Point(root, "Aim Point", AimSpot);

        var cameraObject = new GameObject(CameraName) { tag = Tags.MainCamera };
        cameraObject.transform.SetParent(root.transform, false);
        var view = cameraObject.AddComponent<Camera>();
        view.depth = 2;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        if (networked)
        {
            cameraObject.AddComponent<NametagCamera>();
        }
        motor.playerCamera = cameraObject.transform;

        var canvasComponent = ScreenLayout.Canvas(CanvasName, 0.5f, root.transform);
        // Under every other screen: its touch area covers the whole screen and must not take the clicks meant
        // for the level's own buttons (Ready).
        canvasComponent.sortingOrder = -1;
        var canvas = canvasComponent.gameObject;
        var field = TouchField(canvas.transform);
        var L = ContentStringTables.Texts(canvas.World, Scenes.CampScene.LevelTable);
        Button(canvas.transform, JumpButtonName, L("jump"), new RectOffset(0, 30, 0, 140), jump);
        Button(canvas.transform, DashButtonName, L("dash"), new RectOffset(0, 210, 0, 140), dash);
        canvasMade(canvas);

        var orbit = addCamera(cameraObject);
        orbit.targetObject = centre;
        orbit.aimingPos = aim;
        orbit.playerTorso = torso;
        orbit.rootPlayer = character;
        orbit.touchField = field;
        orbit.posicionCamara = CameraDistance;
        orbit.suavizadoCamara = CameraSmoothing;
        // A little from above to begin with, the way the character faces.
        orbit.x = orbit.rotacion.X = StartPitch;
        if (networked)
        {
            // Off until its owner's device shows them (the character turns them on for the local player).
            cameraObject.SetActive(false);
            canvas.SetActive(false);
        }
        return new Parts(motor, orbit, field, canvas, character);
    }

    static Transform Point(GameObject root, string name, Vector3 at)
    {
        var point = new GameObject(name);
        point.transform.SetParent(root.transform, false);
        point.transform.localPosition = at;
        return point.transform;
    }

    // A flat dark disc on the ground under the character; it has no collider, so the ground ray passes it.
    static GameObject Shadow(GameObject root)
    {
        var disc = Scenery.SceneryKit.Solid(PrimitiveType.Cylinder, "Shadow", Vector3.Zero, new Vector3(1.1f, 0.01f, 1.1f), ShadowColour);
        disc.transform.SetParent(root.transform, false);
        disc.transform.localPosition = new Vector3(0, 0.02f, 0);
        return disc;
    }

    static void Button(Transform canvas, string name, string label, RectOffset margin, Action pressed)
    {
        var button = Widgets.Button(canvas, name, label, ButtonColour, 30).Hang(AnchorPreset.BottomRight, new Vector2(160, 80), margin);
        button.gameObject.GetComponent<Platform.Interface.Button>()!.onClick.AddListener(() => pressed());
    }
}
