/*
 * Checks that a search by tag returns exactly the active objects carrying the tag, in the order
 * they were created. The fixed tests take one influence at a time: retagging, activity,
 * destruction, and the camera lookup that depends on a tag. The seeded test mixes such operations
 * at random and compares the searches after each step with a filter over AllObjects, which serves
 * as the reference answer.
 */
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class TagSearchTests
{
    [Fact]
    public void ObjectsComeInCreationOrderWhateverOrderTheyWereTaggedIn()
    {
        using var w = new TestWorld();
        var a = new GameObject("a");
        var b = new GameObject("b");
        // c is tagged first although it was made last, so an answer in tagging order would begin
        // with c.
        var c = new GameObject("c") { tag = "Checkpoint" };
        a.tag = "Checkpoint";
        b.tag = "Checkpoint";

        Assert.Equal(new[] { a, b, c }, GameObject.FindGameObjectsWithTag("Checkpoint"));
        Assert.Same(a, GameObject.FindWithTag("Checkpoint"));

        // Leaving the tag and coming back must not move a to the end: it returns to its place
        // ahead of b and c.
        a.tag = "Waypoint";
        Assert.Equal(new[] { b, c }, GameObject.FindGameObjectsWithTag("Checkpoint"));
        Assert.Equal(new[] { a }, GameObject.FindGameObjectsWithTag("Waypoint"));
        a.tag = "Checkpoint";
        Assert.Equal(new[] { a, b, c }, GameObject.FindGameObjectsWithTag("Checkpoint"));
    }

    [Fact]
    public void InactiveObjectsAndThoseUnderAnInactiveParentAreNotFoundUntilActiveAgain()
    {
        using var w = new TestWorld();
        var parent = new GameObject("parent");
        var child = new GameObject("child") { tag = "Player" };
        child.transform.SetParent(parent.transform);
        var lone = new GameObject("lone") { tag = "Player" };

        // child stays active itself and drops out only through its parent, while lone is switched
        // off directly; both ways must hide an object.
        parent.SetActive(false);
        lone.SetActive(false);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Player"));

        parent.SetActive(true);
        Assert.Equal(new[] { child }, GameObject.FindGameObjectsWithTag("Player"));
        lone.SetActive(true);
        Assert.Equal(new[] { child, lone }, GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void ADestroyedObjectIsFoundUntilTheEndOfItsFrameAndNeverAfter()
    {
        using var w = new TestWorld();
        var doomed = new GameObject("doomed") { tag = "Checkpoint" };
        var kept = new GameObject("kept") { tag = "Checkpoint" };
        EngineObject.Destroy(doomed);
        Assert.Equal(new[] { doomed, kept }, GameObject.FindGameObjectsWithTag("Checkpoint"));

        w.Step();
        Assert.Equal(new[] { kept }, GameObject.FindGameObjectsWithTag("Checkpoint"));
        // Retagging what is gone changes nothing.
        doomed.tag = "Checkpoint";
        Assert.Equal(new[] { kept }, GameObject.FindGameObjectsWithTag("Checkpoint"));
    }

    [Fact]
    public void UntaggedObjectsAreFoundAsUntaggedAndTheMainCameraByItsTag()
    {
        using var w = new TestWorld();
        var plain = new GameObject("plain");
        var tagged = new GameObject("tagged") { tag = "Checkpoint" };
        var offCamera = new GameObject("off") { tag = Tags.MainCamera };
        // The object is active and carries the main camera tag, but its camera is disabled, so
        // Camera.main has to pass over it and return the later one.
        offCamera.AddComponent<Camera>().enabled = false;
        var onCamera = new GameObject("on") { tag = Tags.MainCamera };
        var camera = onCamera.AddComponent<Camera>();

        Assert.Equal(new[] { plain }, GameObject.FindGameObjectsWithTag(Tags.Untagged));
        Assert.Same(camera, Camera.main);
        onCamera.tag = Tags.Untagged;
        Assert.Null(Camera.main);
        // plain never had a tag assigned, so Untagged is what a new object starts with.
        Assert.Equal(new[] { plain, onCamera }, GameObject.FindGameObjectsWithTag(Tags.Untagged));
        Assert.Single(GameObject.FindGameObjectsWithTag("Checkpoint"), tagged);
    }

    // Whatever is made, retagged, switched off and on, reparented or destroyed, a search by tag answers what
    // a walk over every object would.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SearchesAgreeWithAWalkOverEveryObject(int seed)
    {
        using var w = new TestWorld();
        // A fixed seed replays the same sequence of operations, so a failing run can be repeated.
        var random = new Random(seed);
        string[] tagNames = [Tags.Untagged, "Checkpoint", "Player", "Waypoint"];
        var made = new List<GameObject>();
        for (var step = 0; step < 400; step++)
        {
            var live = made.Where(o => o.IsAlive()).ToList();
            var pick = live.Count == 0 ? null : live[random.Next(live.Count)];
            // Two of the six outcomes create an object. While nothing is alive pick is null, and
            // the other four do nothing.
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    made.Add(new GameObject("o" + step) { tag = tagNames[random.Next(tagNames.Length)] });
                    break;
                case 2 when pick is not null:
                    pick.tag = tagNames[random.Next(tagNames.Length)];
                    break;
                case 3 when pick is not null:
                    pick.SetActive(!pick.activeSelf);
                    break;
                case 4 when pick is not null:
                    var parent = live[random.Next(live.Count)];
                    // Attaching an object beneath its own descendant would make a cycle, which
                    // SetParent rejects with an exception.
                    if (!parent.transform.IsChildOf(pick.transform))
                    {
                        pick.transform.SetParent(parent.transform);
                    }
                    break;
                case 5 when pick is not null:
                    EngineObject.Destroy(pick);
                    // Destruction takes effect at the end of the frame; stepping here lets the
                    // comparison below run with the object gone.
                    w.Step();
                    break;
            }
            foreach (var tagName in tagNames)
            {
                var walked = w.World.Objects.AllObjects.Where(o => o.CompareTag(tagName) && o.activeInHierarchy).ToArray();
                Assert.Equal(walked, GameObject.FindGameObjectsWithTag(tagName));
                // With no match FirstOrDefault gives null, which FindWithTag must return as well.
                Assert.Same(walked.FirstOrDefault(), GameObject.FindWithTag(tagName));
            }
        }
    }
}
