/*
 * Plays the Sodoma level on one or more simulated devices, covering the ready gate, countdown,
 * door, checkpoints, camera and end cinematic. Session prepares a DeviceSession whose gate waits
 * for the number of runners a test asks for; the host is added first, then clients, and the
 * session steps them together. The small helpers read one device's state, mostly through As, which
 * runs code in that device's world. Since every device keeps its own copy of gate, door and
 * runners, the same fact is often checked on several. Two tests use a plain TestWorld with no
 * session: the solo course and the gate's clean-up.
 */
using System.Numerics;
using Palmgrove.Content.Levels.Sodoma;
using Palmgrove.Content.Scenes;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes.Levels;

public sealed class SodomaSceneTests
{
    /// <summary>
    /// The list is made inside As, because a lazy query would otherwise run its filter later,
    /// outside the device's world.
    /// </summary>
    static List<SodomaPlayer> Runners(TestWorld d) => As(d, () => All<SodomaPlayer>(d).Where(r => r.IsAlive() && r.IsSpawned).ToList());

    /// <summary>
    /// Throws unless exactly one living, spawned runner belongs to this device, so wait for the
    /// runners to appear before calling it.
    /// </summary>
    static SodomaPlayer Own(TestWorld d) => Runners(d).Single(r => As(d, () => r.IsOwner));

    static GameManagerSodoma Gate(TestWorld d) => Find<GameManagerSodoma>(d);

    /// <summary>
    /// Goes through Own and throws with it. Conditions therefore test the runner count first and
    /// let &amp;&amp; skip this until the runner is there.
    /// </summary>
    static bool ButtonShown(TestWorld d) => Own(d).readyButton!.activeSelf;

    static string Countdown(TestWorld d) => Find<GameManagerSodoma>(d).countdownText!.text;

    static float DoorY(TestWorld d) => Named(d, SodomaCourse.DoorName).transform.position.Y;

    /// <summary>
    /// The corners come clockwise from the bottom left, so 0 and 2 are opposite ones and give the
    /// box's minimum and maximum.
    /// </summary>
    static Rect ScreenBox(TestWorld d, string name)
    {
        var corners = new Vector3[4];
        As(d, () => ((RectTransform)Named(d, name).transform).GetWorldCorners(corners));
        return Rect.MinMaxRect(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    static DeviceSession Session(int runnersToStart)
    {
        // AfterLoad runs for each device once its scene is loaded and replaces the scene's own
        // minimum, so host and clients agree on it from the start.
        var session = new DeviceSession(GameScenes.Build(), SodomaScene.Name)
        {
            AfterLoad = d => As(d, () => Gate(d).minPlayersToStart = runnersToStart),
        };
        return session;
    }

    [Fact]
    public void TwoDevicesRunFromReadyThroughTheCountdownAndTheDoorToTheEndCinematic()
    {
        using var session = Session(SodomaScene.RunnersToStart);
        var host = session.AddHost();
        var client = session.AddClient("client");
        session.StepUntil(() => Runners(host).Count == 2 && Runners(client).Count == 2, "a runner for each device on both", 600);
        // Waited for separately: a runner can be spawned on a device before that device's gate has
        // registered it.
        session.StepUntil(() => Gate(host).players.Count == 2 && Gate(client).players.Count == 2, "both runners registered on every device", 120);
        session.StepUntil(() => ButtonShown(host) && ButtonShown(client), "each device's ready button", 120);
        Assert.Equal(CursorLockMode.Locked, As(client, () => Cursor.lockState));
        // Only the own runner's camera and controls are on.
        Assert.Single(Runners(client), r => r.camTransform!.gameObject.activeSelf);

        // Read before anybody is ready, so the later differences are measured from the door at
        // rest.
        var doorTop = DoorY(client);
        // Only the client presses. The countdown still starts and the host's button goes, so the
        // scene's RunnersToStart is met by this one runner.
        As(client, () => Own(client).OnReadyButtonClicked());
        Assert.False(ButtonShown(client));
        var shown = new List<string>();
        session.StepUntil(() => Gate(client).CountdownStarted, "the countdown", 60);
        Assert.True(Gate(host).CountdownStarted);
        // 250 frames, a little over four seconds: one each for 3, 2, 1 and GO!, with a few frames
        // to see the text cleared.
        for (var f = 0; f < 60 * 4 + 10; f++)
        {
            session.Step();
            // Keeps a text only when it differs from the last one, so the list shows the order of
            // changes and not every frame.
            if (shown.Count == 0 || shown[^1] != Countdown(client))
            {
                shown.Add(Countdown(client));
            }
        }
        // Whatever stood there before the first "3" is dropped; from then on the order must match
        // exactly, down to the final empty text.
        Assert.Equal(["3", "2", "1", "GO!", ""], shown.SkipWhile(s => s != "3"));
        Assert.Equal(string.Empty, Countdown(host));
        Assert.False(ButtonShown(host), "the host's button went with the start");

        // The door sinks 30 units over five seconds, at an even pace, on both devices.
        session.StepSeconds(2.5f);
        // Half of five seconds should give half of 30 units, so 15, with 1.5 either way for the
        // frames around the start.
        Assert.InRange(doorTop - DoorY(client), 13.5f, 16.5f);
        session.StepSeconds(3f);
        // Another three seconds go past the end of the drop, so the door must have stopped at
        // exactly DoorDrop below its start.
        Assert.Equal(doorTop - GameManagerSodoma.DoorDrop, DoorY(client), 3);
        Assert.Equal(doorTop - GameManagerSodoma.DoorDrop, DoorY(host), 3);

        // The client's runner runs north on the keys (they feed its stick) from just before the line.
        var runner = Own(client);
        As(client, () =>
        {
            // Body and transform are moved together; if only one were set, the other could pull
            // the runner back at the next physics step.
            runner.rb!.position = new Vector3(0, 0.05f, SodomaCourse.FinishZ - 6);
            runner.transform.position = runner.rb.position;
        });
        session.Step(2);
        session.Input(client).KeyDown(KeyCode.W);
        session.StepUntil(() => runner.endCinematic!.activeSelf, "the end cinematic on the runner's device", 60 * 5);
        session.Input(client).KeyUp(KeyCode.W);
        // The runner's name tag reads the right way round from the cinematic's camera, which looks back at it.
        session.Step(2);
        // The argument true includes inactive children, so the tag is found whatever state its
        // object is in.
        var tag = runner.GetComponentInChildren<Billboard>(true)!.transform;
        var eye = runner.endCinematic!.GetComponentInChildren<Camera>()!.transform;
        // The line runs from camera to tag. Text reads correctly when its forward points away from
        // the viewer, and 0.99 allows about eight degrees between the two directions.
        Assert.True(Vector3.Dot(tag.forward, Vector3.Normalize(tag.position - eye.position)) > 0.99f, "the tag faces the cinematic's camera");
        // Each device has its own object for the same runner; the network id is what matches them.
        var onHost = Runners(host).Single(r => r.NetworkObjectId == runner.NetworkObjectId);
        session.StepUntil(() => onHost.endCinematic!.activeSelf, "the end cinematic on the host", 30);
        Assert.False(Own(host).endCinematic!.activeSelf);
        // Errors that mention the cloud are let through; any other error on the host fails the
        // test.
        Assert.DoesNotContain(host.Logs.Errors, e => !e.Message.Contains("cloud", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void WithFourRunnersTheGateWaitsForFourDistinctReadyRunnersAndStartsOnce()
    {
        using var session = Session(4);
        var host = session.AddHost();
        var clients = new List<TestWorld>();
        for (var i = 0; i < 2; i++)
        {
            clients.Add(session.AddClient($"client {i}"));
        }
        session.StepUntil(() => Runners(host).Count == 3 && clients.All(c => Runners(c).Count == 3), "three runners everywhere", 600);
        // Half a second of grace, so a gate that opened too early with three of four runners would
        // have been caught by now.
        session.Step(30);
        Assert.False(Gate(host).ReadyPhase);
        Assert.False(ButtonShown(host));

        var last = session.AddClient("client 2");
        clients.Add(last);
        var devices = clients.Prepend(host).ToList();
        session.StepUntil(() => devices.All(d => Runners(d).Count == 4 && ButtonShown(d)), "four runners and every button", 600);

        // The same runner's press, again and again, counts once; so do a press and a repeat sent past the button.
        As(host, () => Own(host).OnReadyButtonClicked());
        As(host, () => Own(host).OnReadyButtonClicked());
        As(clients[0], () => Own(clients[0]).OnReadyButtonClicked());
        // Calls the server RPC directly, past the button and its guard, so it is the server's own
        // counting that has to reject the repeat.
        As(clients[0], () => Own(clients[0]).SubmitReadyServerRpc());
        As(clients[0], () => Own(clients[0]).SubmitReadyServerRpc());
        As(clients[1], () => Own(clients[1]).OnReadyButtonClicked());
        session.Step(30);
        // Six calls from three runners make 3: two from the host, three from the first client and
        // one from the second. The value is read on the last client, so it must also have been
        // replicated.
        Assert.Equal(3, As(last, () => Gate(last).playersReady.Value));
        Assert.DoesNotContain(devices, d => Gate(d).CountdownStarted);

        // The host opening the phase again shows no button to a runner already ready.
        As(host, () => Gate(host).ActivateReadyButtonsClientRpc());
        session.Step(10);
        Assert.False(ButtonShown(clients[0]));
        Assert.True(ButtonShown(last));

        As(last, () => Own(last).OnReadyButtonClicked());
        session.StepUntil(() => devices.All(d => Gate(d).CountdownStarted), "the countdown everywhere", 60);
        Assert.Equal(4, As(host, () => Gate(host).playersReady.Value));
        // Both ways of starting are tried again during the countdown, one by a repeated ready and
        // one by the start RPC itself; neither may begin a second run.
        As(host, () => Gate(host).PlayerIsReady(Own(host)));
        As(host, () => Gate(host).StartGameClientRpc());
        session.StepSeconds(4.5f);
        Assert.All(devices, d => Assert.Equal(string.Empty, Countdown(d)));
        // Together with the 4.5 seconds above this makes ten, enough for about four of countdown
        // and five of door. The door starts at height 3 and must end at 3 - 30 = -27.
        session.StepSeconds(5.5f);
        // One door drop each: a second start would have sunk a door 60 units.
        Assert.All(devices, d => Assert.Equal(3f - GameManagerSodoma.DoorDrop, DoorY(d), 3));
    }

    [Fact]
    public void ALateJoinerSeesTheReadyPhaseAndOneAfterTheStartFindsTheDoorDown()
    {
        using var session = Session(1);
        var host = session.AddHost();
        session.StepUntil(() => Runners(host).Count == 1 && ButtonShown(host), "the host's runner and its button", 600);
        // The host's player freed the mouse (Esc on the desktop); another player's runner arriving leaves it free.
        Assert.Equal(CursorLockMode.Locked, As(host, () => Cursor.lockState));
        // Stands for the player's own choice; the late runner's arrival on this device must not
        // lock the cursor again.
        As(host, () => Cursor.lockState = CursorLockMode.None);
        var late = session.AddClient("late");
        session.StepUntil(() => Runners(late).Count == 2 && ButtonShown(late), "the late joiner's button", 600);
        session.StepUntil(() => Runners(host).Count == 2, "the late runner on the host", 60);
        session.Step(5);
        Assert.Equal(CursorLockMode.None, As(host, () => Cursor.lockState));

        As(host, () => Own(host).OnReadyButtonClicked());
        // Long enough for the countdown and the whole drop, so the next device joins when the door
        // is already down and no start message is left to receive.
        session.StepSeconds(10f);
        var later = session.AddClient("later");
        // Three runners: the host's, the late one and its own.
        session.StepUntil(() => Runners(later).Count == 3, "the later joiner's runner", 600);
        session.Step(10);
        Assert.False(ButtonShown(later));
        Assert.Equal(3f - GameManagerSodoma.DoorDrop, DoorY(later), 3);
    }

    [Fact]
    public void ObstaclesSendTheRunnerBackToItsLastCheckpointWithTheCameraAsItWas()
    {
        using var session = Session(1);
        var host = session.AddHost();
        session.StepUntil(() => Runners(host).Count == 1, "the runner", 600);
        session.Step(5);
        var runner = Own(host);
        var start = runner.checkpointPosition;
        // Sets body and transform alike, so physics and the checks below agree on where the runner
        // is at once.
        void Put(Vector3 at) => As(host, () =>
        {
            runner.rb!.position = at;
            runner.transform.position = at;
        });

        Put(SodomaCourse.Blocks[0].At - new Vector3(0, 1, 0));
        session.Step(3);
        // Three frames after the hit the runner is already back at its start but still counts as
        // dead; that state lasts about a second, hence the 1.1 seconds further down.
        Assert.True(runner.isDead);
        Assert.Equal(0, runner.cameraYaw);
        Assert.Equal(SodomaPlayer.StartPitch, runner.cameraPitch);
        Assert.True(Vector3.Distance(start, runner.transform.position) < 0.5f, $"back at {runner.transform.position}");
        session.StepSeconds(1.1f);
        Assert.False(runner.isDead);
        Assert.True(runner.person!.activeSelf);

        // A yaw unlike the starting 0, so the check at the end can tell a kept camera from one
        // that was reset.
        runner.cameraYaw = 35;
        // Touching the checkpoint moves the return point: the next obstacle must send the runner
        // here and not to the start.
        Put(SodomaCourse.Checkpoints[0] - new Vector3(0, 1, 0));
        session.Step(3);
        Put(SodomaCourse.Blocks[2].At - new Vector3(0, 1, 0));
        session.Step(3);
        Assert.True(runner.isDead);
        Assert.True(Vector3.Distance(SodomaCourse.Checkpoints[0] - new Vector3(0, 1, 0), runner.transform.position) < 0.5f);
        Assert.Equal(35, runner.cameraYaw);
    }

    [Fact]
    public void TheGateGoesWithItsScene()
    {
        using var device = new TestWorld("sodoma", GameScenes.Build());
        SceneManager.LoadScene(SodomaScene.Name);
        device.Steps(2);
        Assert.NotNull(GameManagerSodoma.Instance);
        SceneManager.LoadScene(TitleScreenScene.Name);
        // Instance is static and would outlive the scene if the gate didn't clear it, leaving
        // later code with a gate that is gone.
        device.Steps(2);
        Assert.Null(GameManagerSodoma.Instance);
    }

    [Fact]
    public void OnTheSoloCourseTheThirdPersonRunnerArmsTheRocksAndAnObstacleSendsItBack()
    {
        using var device = new TestWorld("solo", GameScenes.Build());
        SceneManager.LoadScene(SodomaSoloScene.Name);
        device.Steps(3);
        var hero = GameObject.Find(SodomaSoloScene.HeroName)!;
        var runner = hero.GetComponent<SodomaControlls>()!;
        var start = runner.checkpointPosition;
        var rocks = EngineObject.FindObjectOfType<RockGenerator>()!;

        // Standing at z = 62 is enough to arm the rock generator; until the runner comes there it
        // needn't be producing.
        hero.transform.position = new Vector3(0, 0.2f, 62);
        device.Steps(3);
        Assert.True(rocks.generar);
        hero.transform.position = SodomaCourse.Blocks[2].At - new Vector3(0, 0.8f, 0);
        device.Steps(3);
        Assert.True(runner.isDead);
        // Movement is off as long as the runner is dead, so held input can't carry it away from
        // the checkpoint.
        Assert.False(runner.movementScript!.enabled);
        Assert.True(Vector3.Distance(start, hero.transform.position) < 0.5f, $"back at {hero.transform.position}");
        // 70 frames, a little over a second, after which the runner is alive and can move again.
        device.Steps(70);
        Assert.False(runner.isDead);
        Assert.True(runner.movementScript.enabled);
        // Ten log entries for a single death, so this also shows that the obstacle counted only
        // once.
        Assert.Equal(10, device.Logs.Count("Vibrate"));
        // Rocks have been falling at the field all the while, one a second.
        Assert.InRange(device.World.Objects.AllObjects.Count(o => o.name == SodomaCourse.Rock.CloneName), 1, 2);
        Assert.Empty(device.Logs.Errors);
    }

    [Fact]
    public void ATapOnTheReadyButtonStartsTheLoneRunnersRun()
    {
        using var session = Session(1);
        var host = session.AddHost();
        // Named throws on a missing object, so the runner, which brings its controls with it, is
        // awaited before anything is looked up by name.
        session.StepUntil(() => Runners(host).Count == 1 && ButtonShown(host), "the runner and its button", 600);
        // The stick, the Ready and Jump buttons and the lone host's "Local match" button each have a place of their own.
        session.StepUntil(() => Named(host, "Local Match Button").activeInHierarchy, "the local match button", 600);
        var places = new[] { SodomaRunner.StickName, SodomaRunner.ReadyButtonName, SodomaRunner.JumpButtonName, "Local Match Button" }
            .Select(name => (Name: name, Box: ScreenBox(host, name))).ToList();
        // Compares each control with all the others, so every pair is tested in both directions
        // and a failure names the two that overlap.
        foreach (var a in places)
        {
            Assert.All(places.Where(b => b.Name != a.Name), b => Assert.False(a.Box.Overlaps(b.Box), $"{a.Name} {a.Box} lies on {b.Name} {b.Box}"));
        }
        var input = session.Input(host);
        // Bottom centre of the reference screen. With a minimum of one runner, this single tap is
        // enough to start the countdown.
        input.TouchDown(0, new Vector2(640, 100));
        session.Step();
        input.TouchUp(0);
        session.Step(2);
        Assert.True(Gate(host).CountdownStarted);
    }

    // Every place a runner is put at leaves its camera in the pen; one that backs up to the pen's back wall has
    // its camera come in front of the wall instead of showing the wall's far side.
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(-5f, 5f)]
    [InlineData(-10f, 0f)]
    [InlineData(-10f, 4f)]
    [InlineData(3f, -3f)]
    public void TheRunnersCameraStaysInFrontOfThePensBackWall(float z, float x)
    {
        // The data gives z first and x second: (-10, 4) puts the runner at x = 4, z = -10.
        using var session = Session(1);
        var host = session.AddHost();
        session.StepUntil(() => Runners(host).Count == 1 && ButtonShown(host), "the runner and its button", 600);
        var runner = Own(host);
        As(host, () =>
        {
            runner.transform.position = new Vector3(x, 1f, z);
            runner.rb!.position = runner.transform.position;
        });
        // Three frames for the camera to follow the runner to its new place before it is measured.
        session.Step(3);
        // The runner stands on the wall's positive z side, so max.Z is the face turned towards it
        // and the camera must be beyond that value.
        var wall = As(host, () => Named(host, "Pen Back Wall").GetComponent<BoxCollider>()!.bounds);
        var camera = As(host, () => runner.camTransform!.position);
        Assert.True(camera.Z > wall.max.Z, $"the camera at {camera} stands behind the pen's back wall, whose face is at z {wall.max.Z}");
        // Nothing stands between the camera and the runner's body.
        var body = As(host, () => runner.transform.position);
        // The runner's own object is left out and triggers are ignored, so a hit would mean a real
        // wall between the camera and the body.
        Assert.False(As(host, () => Physics.Linecast(camera, body, out _, Game.Levels.ThirdPersonOrbit.WallLayers, QueryTriggerInteraction.Ignore, runner.gameObject)));
    }
}
