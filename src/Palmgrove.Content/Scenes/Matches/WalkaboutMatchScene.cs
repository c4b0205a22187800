using System.Numerics;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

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
        SceneryKit.Camera("Main Camera", Sky, new Vector3(0, 16, -22), Quat.Euler(38, 0, 0));
        // Over the field while the match is searched for, hidden once it is found.
        var lobbyCamera = SceneryKit.Camera("Lobby Camera", Dusk, new Vector3(0, 40, -30), Quat.Euler(55, 0, 0), depth: 1, main: false);
        // Name tags never turn to the searching screen's camera.
        lobbyCamera.gameObject.tag = Billboard.LobbyCameraTag;
        SceneryKit.Sun(new Vector3(50, 30, 0));
        SceneryKit.Solid(PrimitiveType.Plane, "Ground", Vector3.Zero, new Vector3(4, 1, 4), Field);

        StartGrid.Points(Enumerable.Range(0, StartPoints).Select(StartPointPosition), n => $"Start Point {n}", Marker);
        MatchRig.Players("Player Spawner", CapsulePlayer.Template);
        var matchmaking = MatchRig.Matchmaking(GameMode, lobbyCamera.gameObject, Texts);
        WalkaboutStart.Build(scene, matchmaking, CapsulePlayer.Bot);
    }

    static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    static readonly Color Dusk = new(0.2f, 0.25f, 0.35f);
    static readonly Color Field = new(0.35f, 0.6f, 0.3f);
    static readonly Color Chalk = new(0.95f, 0.95f, 0.9f);

    static void Marker(Transform point)
    {
        var marker = SceneryKit.Solid(PrimitiveType.Cylinder, "Marker", Vector3.Zero, new Vector3(1.2f, 0.02f, 1.2f), Chalk);
        marker.transform.SetParent(point, false);
    }

    static readonly MatchmakingTexts Texts = new(
        "hosting_walk", "joined_walk", "searching_walk",
        new Rect(20, 660, 700, 40), 26, new Rect(20, 20, 80, 60));
}
