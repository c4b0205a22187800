/*
 * Checks that SceneWiringCheck reports each listed kind of gap in a scene's wiring, and nothing
 * when there is none. Build makes one fixture scene, breaks the thing its gap name selects, runs
 * two frames and returns the faults found. The rows of Faults pair a gap name with the one fault
 * expected, so these names must match the strings compared in Build; a misspelt one would leave
 * the scene fully wired.
 */
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class SceneWiringCheckTests
{
    sealed class Holder : MonoBehaviour
    {
        [SceneRequired]
        public GameObject? target;

        [SceneRequired]
        public List<GameObjectTemplate> templates { get; set; } = new();
    }

    sealed class Seeker : MonoBehaviour
    {
        /// <summary>
        /// Makes Finish a name that code looks up, which is what turns a second Finish into a
        /// fault.
        /// </summary>
        protected override void Start() => GameObject.Find("Finish");
    }

    // A thing whose recipe forgets its target; it lists itself so its own list is not empty.
    static readonly GameObjectTemplate Thing = new("Thing", root => root.AddComponent<Holder>().templates.Add(Thing!));

    // Each fixture builds a wired scene and then breaks one thing in it.
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "unwired button", "Canvas/Start", "Button.onClick", "no listener" },
        { "unset reference", "Holder", "Holder.target", "not set" },
        { "destroyed reference", "Holder", "Holder.target", "not set" },
        { "empty list", "Holder", "Holder.templates", "not set" },
        { "template with an unset reference", "template Thing: Thing(Clone)", "Holder.target", "not set" },
        { "looked-up name twice", "Finish", "GameObject.Find", "2 objects share a name that code looks up" },
        { "ordered names twice", "Waypoint (2)", "tag Waypoint", "2 objects tagged Waypoint share this name" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFixtureSceneWithOneGapFailsNamingSceneObjectAndField(string gap, string @object, string field, string problem)
    {
        var faults = Build(gap);

        // The whole list is compared, so an extra fault from elsewhere in the fixture fails the
        // test too.
        Assert.Equal([new WiringFault("Fixture", @object, field, problem)], faults);
    }

    [Fact]
    public void AWiredSceneHasNoFaults() => Assert.Empty(Build(gap: null));

    [Fact]
    public void AFaultReadsWithSceneObjectAndField() =>
        Assert.Equal("scene 'Fixture', object 'Canvas/Start', Button.onClick: no listener", new WiringFault("Fixture", "Canvas/Start", "Button.onClick", "no listener").ToString());

    /// <summary>
    /// A null gap matches none of the names below, so the button gets its listener, the list is
    /// filled and all references are set.
    /// </summary>
    static IReadOnlyList<WiringFault> Build(string? gap)
    {
        var catalog = new SceneCatalog().Add("Fixture", scene =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var start = new GameObject("Start", typeof(RectTransform));
            start.transform.SetParent(canvas.transform, false);
            var button = start.AddComponent<Button>();
            if (gap != "unwired button")
            {
                button.onClick.AddListener(() => { });
            }

            var holder = new GameObject("Holder").AddComponent<Holder>();
            holder.target = gap == "unset reference" ? null : new GameObject("Target");
            if (gap == "destroyed reference")
            {
                // The field keeps a non-null reference to a destroyed object, which has to be
                // reported just like an unset one.
                EngineObject.DestroyImmediate(holder.target);
            }
            if (gap != "empty list")
            {
                // Thing leaves its target unset, Thing2 does not. Both list themselves, so
                // following templates from either one leads back to it.
                holder.templates.Add(gap == "template with an unset reference" ? Thing : Thing2);
            }

            new GameObject("Finish");
            new GameObject(gap == "looked-up name twice" ? "Finish" : "Start Line");
            new GameObject("Seeker").AddComponent<Seeker>();
            new GameObject("Waypoint (1)") { tag = "Waypoint" };
            new GameObject("Waypoint (2)") { tag = "Waypoint" };
            // Objects tagged Waypoint need distinct names; the gap gives two of them the name
            // Waypoint (2).
            new GameObject(gap == "ordered names twice" ? "Waypoint (2)" : "Waypoint (3)") { tag = "Waypoint" };
            scene.Network.AddNetworkTemplate(new GameObjectTemplate("Networked thing", root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<Holder>().target = root;
                root.GetComponent<Holder>()!.templates.Add(Thing2);
            }));
        });
        using var device = new TestWorld("device", catalog);
        // Watching starts before the load, so the lookup Seeker makes in Start happens while the
        // world is watched. Start needs a frame to run, hence the steps before Check.
        SceneWiringCheck.Watch(device.World);
        device.World.Scenes.Load("Fixture");
        device.Steps(2);
        return SceneWiringCheck.Check(device.World, "Waypoint");
    }

    // What a network template holds is checked too: this one is wired.
    static readonly GameObjectTemplate Thing2 = new("Wired inner thing", root =>
    {
        // Thing2 is assigned only once its constructor has returned, so listing itself relies on
        // this recipe running later, when the template is built.
        var holder = root.AddComponent<Holder>();
        holder.target = root;
        holder.templates.Add(Thing2!);
    });
}
