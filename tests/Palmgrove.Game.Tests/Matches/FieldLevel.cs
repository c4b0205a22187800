using System.Numerics;
using static Palmgrove.Testing.DeviceSession;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>
/// The scene "Field" of the matchmaking tests: start points, a player spawner and a matchmaking or local-network
/// component as a test adds them; with "Open Field" (no start points) and "Elsewhere" (only the walker) beside it.
/// </summary>
public static class FieldLevel
{
    public const int StartPoints = 3;

    /// <summary>Devices of one match in the field, on one in-memory network or on the transports their scenes set; each steps once after loading.</summary>
    public static DeviceSession Session() => new(Scenes(), "Field") { AfterLoad = d => d.Step() };

    public static GameObjectTemplate Walker { get; } = new("Test Walker", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>().OwnerAuthoritative = true;
        go.AddComponent<MatchWalker>();
    });

    public static SceneCatalog Scenes(Action? extra = null) => new SceneCatalog()
        .Add("Field", scene =>
        {
            scene.Network.AddNetworkTemplate(Walker);
            for (var i = 0; i < StartPoints; i++)
            {
                var point = new GameObject($"Start Point {i + 1}") { tag = StartPointScript.StartPointTag };
                point.transform.position = new Vector3(10 + i, 0, 20);
                point.AddComponent<NetworkObject>();
                point.AddComponent<StartPointScript>();
            }
            new GameObject("Spawner").AddComponent<PlayerSpawner>().playerPrefabs.Add(Walker);
            extra?.Invoke();
        })
        .Add("Open Field", scene =>
        {
            scene.Network.AddNetworkTemplate(Walker);
            new GameObject("Spawner").AddComponent<PlayerSpawner>().playerPrefabs.Add(Walker);
        })
        .Add("Elsewhere", scene => scene.Network.AddNetworkTemplate(Walker));

    public static StartPointScript[] Points(TestWorld device) =>
        device.World.Objects.AllObjects.Where(o => o.CompareTag(StartPointScript.StartPointTag)).Select(o => o.GetComponent<StartPointScript>()!).ToArray();
}
