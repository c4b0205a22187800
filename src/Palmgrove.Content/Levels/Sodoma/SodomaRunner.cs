using Palmgrove.Content.Localization;
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Races;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels.Sodoma;

/// <summary>
/// A player's runner in the Sodoma run: the dressed character on a capsule body, its own camera and screen
/// controls (a stick at the bottom left, Jump at the bottom right, a touch area behind them that turns the
/// camera, and the ready button) and an end cinematic that looks back at it from the finish.
/// </summary>
public static class SodomaRunner
{
    public const string CameraName = "Runner Camera", CanvasName = "Runner Canvas", ReadyButtonName = "Runner Ready Button";
    public const string StickName = "Runner Stick", JumpButtonName = "Runner Jump Button", CinematicName = "End Cinematic";

    const float CapsuleHeight = 2f;
    const float CapsuleRadius = 0.45f;
    static readonly Color Control = new(0.1f, 0.35f, 0.6f, 0.85f);
    static readonly Color Ready = new(0.15f, 0.55f, 0.25f, 0.95f);

    public static readonly GameObjectTemplate Template = new("Sodoma Runner", go =>
    {
        go.tag = Tags.Player;
        go.AddComponent<NetworkObject>();
        var pose = go.AddComponent<NetworkTransform>();
        pose.OwnerAuthoritative = true;
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        var body = go.AddComponent<Rigidbody>();
        body.freezeRotation = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.height = CapsuleHeight;
        capsule.radius = CapsuleRadius;
        capsule.center = new Vector3(0, CapsuleHeight / 2, 0);
        var runner = go.AddComponent<SodomaPlayer>();
        runner.rb = body;
        NameTags.Attach(go, go.transform, bot: false).gameObject.AddComponent<Billboard>();

        var character = MatchCharacter.Walker(go, 0f, bot: false, followSpeed: false);
        runner.person = character;
        var animator = go.AddComponent<NetworkAnimator>();
        animator.OwnerAuthoritative = true;
        animator.Animator = MatchCharacter.Bodies(character).First().GetComponent<Animator>();
        runner.animator = animator.Animator;

        var camera = new GameObject(CameraName) { tag = Tags.MainCamera };
        camera.transform.SetParent(go.transform, false);
        var view = camera.AddComponent<Camera>();
        view.depth = 2;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = SodomaCourse.Sky;
        camera.AddComponent<NametagCamera>();
        runner.camTransform = camera.transform;

        var canvas = ScreenLayout.Canvas(CanvasName, 0.5f, go.transform);
        runner.localUICanvas = canvas.gameObject;
        runner.touchField = Levels.ThirdPersonRig.TouchField(canvas.transform);
        runner.joystick = Stick(canvas.transform);
        var L = ContentStringTables.Texts(canvas.World, Scenes.CampScene.LevelTable);
        var jump = Widgets.Button(canvas.transform, JumpButtonName, L("jump"), Control, 30).Hang(AnchorPreset.BottomRight, new Vector2(160, 80), new RectOffset(0, 30, 0, 60));
        jump.GetComponent<Button>()!.onClick.AddListener(runner.Jump);
        var ready = Widgets.Button(canvas.transform, ReadyButtonName, L("ready"), Ready, 34).Hang(AnchorPreset.Bottom, new Vector2(300, 80), new RectOffset(0, 0, 0, 60));
        ready.GetComponent<Button>()!.onClick.AddListener(runner.OnReadyButtonClicked);
        ready.gameObject.SetActive(false);
        runner.readyButton = ready.gameObject;
        // The runner's device shows its camera and controls once it knows the runner is its own.
        camera.SetActive(false);
        canvas.gameObject.SetActive(false);

        runner.endCinematic = Cinematic(go);
    });

    static Joystick Stick(Transform canvas)
    {
        // Above the bottom left corner, where the match keeps its "Local match" button.
        var area = Widgets.Panel(canvas, StickName, new Color(1f, 1f, 1f, 0.22f)).Hang(AnchorPreset.BottomLeft, new Vector2(200, 200), new RectOffset(40, 0, 0, 100));
        var knob = Widgets.Panel(area, "Knob", new Color(1f, 1f, 1f, 0.6f)).Hang(AnchorPreset.Centre, new Vector2(80, 80));
        knob.GetComponent<Image>()!.raycastTarget = false;
        var stick = area.gameObject.AddComponent<Joystick>();
        stick.handle = knob;
        return stick;
    }

    // Off until the runner reaches the finish: then, on every device, a camera ahead of the runner looks back at
    // it over the line, above everything else, with a banner.
    static GameObject Cinematic(GameObject runner)
    {
        var cinematic = new GameObject(CinematicName);
        cinematic.transform.SetParent(runner.transform, false);
        var eye = new GameObject("Cinematic Camera");
        eye.transform.SetParent(cinematic.transform, false);
        eye.transform.localPosition = new Vector3(0, 3f, 7f);
        eye.transform.localRotation = Quat.Euler(12, 180, 0);
        var view = eye.AddComponent<Camera>();
        view.depth = 5;
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = SodomaCourse.Sky;
        cinematic.AddComponent<CinematicTags>().view = view;
        var canvas = ScreenLayout.Canvas("Cinematic Canvas", 0.5f, cinematic.transform);
        canvas.sortingOrder = 20;
        var banner = Widgets.Panel(canvas.transform, "Banner", new Color(0.98f, 0.82f, 0.30f, 0.95f)).Hang(AnchorPreset.Top, new Vector2(760, 110), new RectOffset(0, 0, 40, 0));
        Widgets.Label(banner, "Banner Text", ContentStringTables.Texts(canvas.World, Scenes.CampScene.LevelTable)("sodoma_through"), 48, new Color(0.25f, 0.15f, 0.05f), TextAnchor.MiddleCenter).rectTransform.Fill();
        cinematic.SetActive(false);
        return cinematic;
    }
}
