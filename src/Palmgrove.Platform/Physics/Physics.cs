using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// Casts, overlaps, layers and settings of the current World's physics. Every query first brings the
/// simulation in line with the transforms moved since the last step. Casts skip colliders that hold their
/// start point (sphere casts: that overlap the start sphere) and, when given a caster, the caster's own
/// colliders. Triggers are reported only when asked (<see cref="QueryTriggerInteraction.Collide"/>) or when
/// <see cref="queriesHitTriggers"/> is turned on; by default it is off. Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2, "Ignore Raycast".</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer but "Ignore Raycast": what casts test unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    public const int AllLayers = ~0;

    const float Unlimited = float.PositiveInfinity;

    static PhysicsScene Scene => PhysicsScene.Of(World.Current);

    /// <summary>Gravity of the current World in units per second squared (default 0, −9.81, 0).</summary>
    public static Vector3 gravity
    {
        get => Scene.Gravity;
        set => Scene.Gravity = JitterMath.IsFinite(value) ? value : throw new ArgumentException("Gravity must be finite.", nameof(value));
    }

    /// <summary>Whether queries report triggers when they don't say (<see cref="QueryTriggerInteraction.UseGlobal"/>). Default false.</summary>
    public static bool queriesHitTriggers
    {
        get => Scene.QueriesHitTriggers;
        set => Scene.QueriesHitTriggers = value;
    }

    /// <summary>Makes colliders of the two layers pass through each other (and ignore each other as triggers).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => Scene.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Scene.LayersCollide(layer1, layer2);

    /// <summary>Moves bodies and colliders to their transforms now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => Scene.Sync();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Casts a ray; <paramref name="hitInfo"/> gets the nearest hit within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var scene = Scene;
        return scene.Raycast(origin, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, null), out hitInfo);
    }

    /// <summary>Casts a ray that skips the colliders of <paramref name="caster"/> (its object, children and rigid body).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction, GameObject? caster)
    {
        var scene = Scene;
        return scene.Raycast(origin, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, caster), out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits (one hit each), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var scene = Scene;
        return scene.RaycastAll(origin, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, null));
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; the hit's distance is how far the sphere's centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var scene = Scene;
        return scene.SphereCast(origin, radius, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, null), out hitInfo);
    }

    /// <summary>A sphere cast that skips the colliders of <paramref name="caster"/>.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction, GameObject? caster)
    {
        var scene = Scene;
        return scene.SphereCast(origin, radius, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, caster), out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider a swept sphere meets (one hit each), nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = Unlimited, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var scene = Scene;
        return scene.SphereCastHits(origin, radius, direction, maxDistance, scene.Filter(layerMask, queryTriggerInteraction, null));
    }

    /// <summary>True when something lies on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out hitInfo, layerMask, queryTriggerInteraction, null);

    /// <summary>A line cast that skips the colliders of <paramref name="caster"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask, QueryTriggerInteraction queryTriggerInteraction, GameObject? caster)
    {
        var scene = Scene;
        return scene.Raycast(start, end - start, Vector3.Distance(start, end), scene.Filter(layerMask, queryTriggerInteraction, caster), out hitInfo);
    }

    /// <summary>The colliders touching or inside the sphere, in the order they joined the simulation.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var scene = Scene;
        return scene.OverlapSphere(position, radius, scene.Filter(layerMask, queryTriggerInteraction, null));
    }

    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        OverlapSphere(position, radius, layerMask, queryTriggerInteraction).Length > 0;
}
