/*
 * Tests two hazards, rocks dropped in turn from a row of points and a runner that dies on
 * obstacles and returns to its last checkpoint. Rock tests arm a dropper through its flag and read
 * the order and timing of the falls from the clones that appear. Runner tests move the runner
 * straight onto trigger objects, then step frames so that the touch is reported. The last test
 * joins both, using one object that is detector and obstacle at once.
 */
using System.Numerics;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Platform.Physics;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Levels.Sodoma;

public sealed class SodomaHazardsTests
{
    const float Frame = 1f / 60f;

    static readonly GameObjectTemplate Pebble = new("Pebble", _ => { });

    /// <summary>
    /// The points stand 10 units apart along X, which lets Drops recover a rock's point from its
    /// position. The object bears the detector's name, so a runner touching it can arm the rocks
    /// once it has a trigger collider.
    /// </summary>
    static RockGenerator Dropper(int points)
    {
        var go = new GameObject(RockGenerator.DetectorName);
        var rocks = go.AddComponent<RockGenerator>();
        rocks.roca = Pebble;
        rocks.generators = [.. Enumerable.Range(0, points).Select(i =>
        {
            var p = new GameObject($"Point {i}");
            p.transform.position = new Vector3(i * 10, 20, 0);
            return p.transform;
        })];
        return rocks;
    }

    // Runs frames until a rock appears (or the time is up), noting when and at which point each fell.
    static List<(float At, int Point)> Drops(TestWorld w, float seconds)
    {
        var drops = new List<(float, int)>();
        var seen = new HashSet<GameObject>();
        for (var f = 0; f < seconds * 60; f++)
        {
            w.Step(Frame);
            // The filter adds each clone to the set as it tests it, so a rock is noted only in the
            // frame it first appears, however long it stays in the world.
            foreach (var rock in w.World.Objects.AllObjects.Where(o => o.name == Pebble.CloneName && seen.Add(o)))
            {
                drops.Add(((float)w.World.Time.GameTime, (int)MathF.Round(rock.transform.position.X / 10)));
            }
        }
        return drops;
    }

    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 3, 2, 1, 0, 1, 2, 3 })]
    [InlineData(3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(2, new[] { 0, 1, 0, 1 })]
    [InlineData(1, new[] { 0, 0, 0 })]
    public void RocksFallASecondApartGoingAlongTheirPointsAndBack(int points, int[] order)
    {
        using var w = new TestWorld();
        var rocks = Dropper(points);
        // Three seconds without being armed must drop nothing, so the first delay counts from
        // arming and not from the start of the scene.
        Assert.Empty(Drops(w, 3));
        rocks.generar = true;
        var armedAt = (float)w.World.Time.GameTime;
        // The extra half second covers the frames by which each delay may overshoot, up to a third
        // of a second over ten drops, yet is too short for one more rock.
        var drops = Drops(w, order.Length + 0.5f);
        Assert.Equal(order, drops.Select(d => d.Point));
        // The first one delay after arming; then one a delay apart (the overshoot of a frame is dropped).
        Assert.InRange(drops[0].At - armedAt, 1f, 1f + (2 * Frame));
        Assert.All(drops.Zip(drops.Skip(1)), p => Assert.InRange(p.Second.At - p.First.At, 1f, 1f + (2 * Frame)));
        Assert.Empty(w.Logs.Warnings);
    }

    [Fact]
    public void ARockGoesTwentySecondsAfterItFell()
    {
        using var w = new TestWorld();
        Dropper(1).generar = true;
        // The rock falls about 60 frames in. It must still exist 19 seconds later, and the last 70
        // frames carry it past 20 seconds.
        w.Steps(62);
        var rock = w.World.Objects.AllObjects.Single(o => o.name == Pebble.CloneName);
        w.Steps(60 * 19);
        Assert.True(rock.IsAlive());
        w.Steps(70);
        Assert.False(rock.IsAlive());
    }

    [Theory]
    [InlineData(0, 0, "no rocks fall")]
    [InlineData(3, 1, "rocks fall at those")]
    public void MissingDropPointsAreSaidOnceAndTheRestStillServe(int points, int missing, string said)
    {
        using var w = new TestWorld();
        var rocks = Dropper(points);
        // The null is added after the real points. It must not take a turn: three points with one
        // missing still give 0, 1, 2, 1, turning back at point 2 without a silent second.
        rocks.generators = [.. rocks.generators, .. Enumerable.Repeat<Transform?>(null, missing)];
        rocks.generar = true;
        var drops = Drops(w, 4.5f);
        Assert.Single(w.Logs.Warnings, e => e.Message.Contains(said, StringComparison.Ordinal));
        Assert.Equal(points == 0 ? [] : [0, 1, 2, 1], drops.Select(d => d.Point));
    }

    /// <summary>
    /// Has no behaviour of its own; the tests only read whether the runner has switched it off or
    /// on.
    /// </summary>
    sealed class Mover : MonoBehaviour
    {
    }

    /// <summary>
    /// The kinematic body lets the runner take part in trigger touches while gravity leaves its
    /// position alone, so positions can be compared exactly. The person is a child object, so
    /// hiding it leaves the runner itself active.
    /// </summary>
    static (SodomaControlls Runner, GameObject Person, Mover Mover) Runner(bool bot = false)
    {
        var go = new GameObject("Runner");
        go.transform.position = new Vector3(1, 0, 2);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<SphereCollider>();
        var person = new GameObject("Person");
        person.transform.SetParent(go.transform, false);
        var mover = go.AddComponent<Mover>();
        var runner = go.AddComponent<SodomaControlls>();
        runner.person = person;
        runner.movementScript = mover;
        runner.bot = bot;
        return (runner, person, mover);
    }

    static GameObject Touch(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        return go;
    }

    [Fact]
    public void AnObstacleFlickersTheRunnerForASecondBackAtItsLastCheckpoint()
    {
        using var w = new TestWorld();
        var (runner, person, mover) = Runner();
        w.Step();
        Touch("Checkpoint", SodomaControlls.CheckpointTag, new Vector3(0, 0, 20));
        runner.transform.position = new Vector3(0, 0, 20);
        w.Steps(3);
        Assert.Equal(new Vector3(0, 0, 20), runner.checkpointPosition);

        Touch("Spikes", SodomaControlls.ObstacleTag, new Vector3(0, 0, 40));
        runner.transform.position = new Vector3(0, 0, 40);
        var shown = new List<bool>();
        var dead = new List<bool>();
        for (var f = 0; f < 75; f++)
        {
            w.Step(Frame);
            shown.Add(person.activeSelf);
            dead.Add(runner.isDead);
            if (f == 2)
            {
                Assert.Equal(new Vector3(0, 0, 20), runner.transform.position);
                Assert.False(mover.enabled);
            }
        }
        // Hidden, then a flip every 0.1 s (6 frames): hidden, shown, ... shown at 0.9, shown for good at 1.
        var died = dead.IndexOf(true);
        // Pairs each frame with the next, from the death onwards, and counts the differences. Nine
        // flips from hidden, at 0.1 to 0.9 s, end on shown, so showing it for good at 1 s adds no
        // tenth change.
        var changes = shown.Skip(died).Zip(shown.Skip(died + 1)).Count(p => p.First != p.Second);
        Assert.Equal(9, changes);
        Assert.False(shown[died]);
        // The flag covers about 60 frames, one second; the two frames either way allow for
        // rounding to whole frames.
        Assert.InRange(dead.LastIndexOf(true) - died, 58, 62);
        Assert.True(person.activeSelf);
        Assert.True(mover.enabled);
        Assert.Equal(10, w.Logs.Count("Vibrate"));
    }

    [Fact]
    public void WhileDeadTouchesCountForNothingAndABotRunnerDoesNotVibrate()
    {
        using var w = new TestWorld();
        var (runner, _, _) = Runner(bot: true);
        w.Step();
        var start = runner.checkpointPosition;
        Touch("Spikes", SodomaControlls.ObstacleTag, new Vector3(0, 0, 40));
        runner.transform.position = new Vector3(0, 0, 40);
        w.Steps(3);
        Assert.True(runner.isDead);
        Touch("Late Checkpoint", SodomaControlls.CheckpointTag, new Vector3(0, 0, 60));
        // The runner is moved onto a checkpoint while still dead. The saved position must stay as
        // it was, which shows that the touch was ignored and not merely delayed.
        runner.transform.position = new Vector3(0, 0, 60);
        w.Steps(3);
        Assert.Equal(start, runner.checkpointPosition);
        w.Steps(60);
        Assert.False(runner.isDead);
        Assert.Equal(0, w.Logs.Count("Vibrate"));
    }

    [Fact]
    public void ADetectorThatIsAlsoAnObstacleArmsTheRocksAndKillsInOneTouch()
    {
        using var w = new TestWorld();
        var (runner, _, _) = Runner();
        var rocks = Dropper(2);
        // The name makes this object a detector and the tag makes it an obstacle. Handling one
        // must not skip the other, so both results are checked after a single touch.
        rocks.gameObject.tag = SodomaControlls.ObstacleTag;
        rocks.gameObject.AddComponent<BoxCollider>().isTrigger = true;
        rocks.transform.position = new Vector3(0, 0, 40);
        w.Step();
        runner.transform.position = new Vector3(0, 0, 40);
        w.Steps(2);
        Assert.True(rocks.generar);
        Assert.True(runner.isDead);
    }
}
