using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>What stands on a track in the racers' way: cones the bots swerve round, and barrels that crash whoever touches them.</summary>
public static class Obstacles
{
    /// <summary>A cone on the ground at <paramref name="at"/>: the bots see it and swerve, nobody crashes on it.</summary>
    public static GameObject Cone(Vector3 at, Color colour)
    {
        var cone = SceneryKit.Solid(PrimitiveType.Cylinder, "Cone", at + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.5f, 0.6f), colour);
        cone.tag = BotQuadController.BotObstacleTag;
        cone.AddComponent<CapsuleCollider>();
        return cone;
    }

    /// <summary>A barrel on the ground at <paramref name="at"/>; touching it crashes, so a trigger a little larger than the barrel wraps it.</summary>
    public static GameObject Barrel(Vector3 at, Color colour)
    {
        var barrel = SceneryKit.Solid(PrimitiveType.Cylinder, "Barrel", at + new Vector3(0, 0.6f, 0), new Vector3(0.9f, 0.6f, 0.9f), colour);
        barrel.tag = BotQuadController.ObstacleTag;
        barrel.AddComponent<CapsuleCollider>();
        var touch = new GameObject("Barrel Touch") { tag = BotQuadController.ObstacleTag };
        touch.transform.SetParent(barrel.transform, false);
        var sphere = touch.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.8f;
        return barrel;
    }
}
