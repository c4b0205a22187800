using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

using Palmgrove.Content.Matches;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// An online match level where the players walk about as capsules: matchmaking finds or hosts a match of
/// the mode "Walkabout", the host gives every device a capsule, and each capsule takes the first free of
/// the ten start points along the south edge of a 40 × 40 field.
/// </summary>
public static class WalkaboutMatchScene
{
    public const string Name = "Walkabout Match";

    public const string GameMode = "Walkabout";

    public const int StartPoints = 10;

    /// <summary>Where the start points stand, in their search order (the scene's build order).</summary>
    public static Vector3 StartPointPosition(int index) => new(-9f + (2f * index), 0, -8f);

    public static void Build(SceneBuilder scene)
    {
        scene.Network.AddNetworkTemplate(CapsulePlayer.Template);

        var camera = new GameObject("Main Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = new Color(0.55f, 0.75f, 0.95f);
        camera.transform.SetPositionAndRotation(new Vector3(0, 16, -22), Quat.Euler(38, 0, 0));

        var lobbyCamera = new GameObject("Lobby Camera");
        var lobbyView = lobbyCamera.AddComponent<Camera>();
        lobbyView.clearFlags = CameraClearFlags.SolidColor;
        lobbyView.backgroundColor = new Color(0.2f, 0.25f, 0.35f);
        lobbyView.depth = 1;
        lobbyCamera.transform.SetPositionAndRotation(new Vector3(0, 40, -30), Quat.Euler(55, 0, 0));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.rotation = Quat.Euler(50, 30, 0);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(4, 1, 4);
        ground.GetComponent<MeshRenderer>()!.material!.color = new Color(0.35f, 0.6f, 0.3f);

        for (var i = 0; i < StartPoints; i++)
        {
            var point = new GameObject($"Start Point {i + 1}") { tag = StartPointScript.StartPointTag };
            point.transform.position = StartPointPosition(i);
            point.AddComponent<NetworkObject>();
            point.AddComponent<StartPointScript>();
            var marker = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
            marker.name = "Marker";
            marker.transform.SetParent(point.transform, false);
            marker.transform.localScale = new Vector3(1.2f, 0.02f, 1.2f);
            marker.GetComponent<MeshRenderer>()!.material!.color = new Color(0.95f, 0.95f, 0.9f);
        }

        MatchRig.Players("Player Spawner", CapsulePlayer.Template);
        MatchRig.Matchmaking(GameMode, lobbyCamera, Texts);
    }

    static readonly MatchmakingTexts Texts = new(
        "Hosting the match: WASD or arrows to walk", "Joined the match: WASD or arrows to walk", "Looking for a match...",
        new Rect(20, 660, 700, 40), 26, new Rect(20, 20, 80, 60));
}
