/*
 * Checks that instantiating a template yields separate objects that are complete before they wake.
 * Both tests use Quad, whose recipe adds one Wheel child to the new root. Wheel copies its radius
 * and world position in Awake, which shows what was already in place at that moment.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class TemplateTests
{
    sealed class Wheel : MonoBehaviour
    {
        public float Radius;
        /// <summary>
        /// Starts at a value that no test uses as a radius, so an Awake that never ran can't pass
        /// for one that did.
        /// </summary>
        public float RadiusSeenInAwake = -1;
        public Vector3 PositionSeenInAwake;

        protected override void Awake()
        {
            RadiusSeenInAwake = Radius;
            PositionSeenInAwake = transform.position;
        }
    }

    static readonly GameObjectTemplate Quad = new("Quad", root =>
    {
        var wheel = new GameObject("Wheel");
        wheel.transform.SetParent(root.transform, false);
        wheel.transform.localPosition = new Vector3(0, 0, 1);
        wheel.AddComponent<Wheel>().Radius = 0.4f;
    });

    [Fact]
    public void InstancesWakeWithFieldsAndPoseInPlace()
    {
        using var w = new TestWorld();
        var parent = new GameObject("Spawned").transform;
        var q = EngineObject.Instantiate(Quad, new Vector3(5, 0, 0), Quat.Euler(0, 90, 0), parent);

        var wheel = q.GetComponentInChildren<Wheel>()!;
        Assert.Equal("Quad(Clone)", q.name);
        Assert.Same(parent, q.transform.parent);
        Assert.Equal(0.4f, wheel.RadiusSeenInAwake);
        // The yaw of 90 degrees turns the wheel's local (0, 0, 1) into (1, 0, 0); added to the
        // root's (5, 0, 0) this gives (6, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(6, 0, 0), wheel.PositionSeenInAwake) < 1e-4f);
    }

    [Fact]
    public void EachInstanceIsIndependent()
    {
        using var w = new TestWorld();
        var a = EngineObject.Instantiate(Quad);
        var b = EngineObject.Instantiate(Quad);
        a.GetComponentInChildren<Wheel>()!.Radius = 9;
        Assert.Equal(0.4f, b.GetComponentInChildren<Wheel>()!.Radius);
        EngineObject.Destroy(a, 0.5f);
        // The half-second delay outlasts 29 steps and ends with the 30th, which fits a default
        // step of a sixtieth of a second.
        w.Steps(29);
        Assert.True(a.IsAlive());
        w.Step();
        Assert.False(a.IsAlive());
        Assert.True(b.IsAlive());
    }
}
