/*
 * Builds the boxes and balls of the physics tests and collects their callbacks as text. Box and
 * Ball create an object in the current scene and return the component a test works with. Record
 * attaches a Recorder, whose lists fill while the world steps or a controller moves, and the tests
 * read them afterwards.
 */
using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes, and a behaviour that records the physics callbacks it gets.</summary>
internal static class PhysicsScenes
{
    public const float Step = 0.02f;

    /// <summary>
    /// The position is the centre: a ground 1 high at y = -0.5 has its top at 0. No Rigidbody is
    /// added, so the box stays put unless the caller adds one.
    /// </summary>
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// A second call on the same object returns the Recorder it already has, so events are not
    /// logged twice.
    /// </summary>
    public static Recorder Record(this Component c) => c.gameObject.GetComponent<Recorder>() ?? c.gameObject.AddComponent<Recorder>();
}

internal sealed class Recorder : MonoBehaviour
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Enter and exit share this list in the order they came, so after one landing and one take-off
    /// index 1 is the exit.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    /// <summary>
    /// Controller hits are kept only here and not in Events, so Compact does not show them.
    /// </summary>
    public List<ControllerColliderHit> ControllerHits { get; } = new();

    /// <summary>
    /// The name is that of the other object: the zone's log reads "enter player" and the player's
    /// "enter zone".
    /// </summary>
    protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);

    protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.name);

    protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("hit " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        Events.Add("left " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    protected override void OnControllerColliderHit(ControllerColliderHit hit) => ControllerHits.Add(hit);

    /// <summary>The distinct events in order, dropping repeated "stay" lines after the first.</summary>
    public string[] Compact() => Events.Where((e, i) => i == 0 || e != Events[i - 1]).ToArray();
}
