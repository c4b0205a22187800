using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// The stand-in player of the match levels: a capsule in its owner's colour that walks where its owner
/// steers; its owner decides its pose and every other device follows it smoothly.
/// </summary>
public static class CapsulePlayer
{
    public static readonly GameObjectTemplate Template = new("Capsule Player", go =>
    {
        go.tag = Tags.Player;
        go.AddComponent<NetworkObject>();
        var pose = go.AddComponent<NetworkTransform>();
        pose.OwnerAuthoritative = true;
        // A walker only turns about the vertical.
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        go.AddComponent<MatchWalker>();

        var body = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        body.name = "Body";
        body.transform.SetParent(go.transform, false);
        // A nose shows which way the walker faces.
        var nose = GameObject.CreatePrimitive(PrimitiveType.Cube);
        nose.name = "Nose";
        nose.transform.SetParent(go.transform, false);
        nose.transform.localPosition = new Vector3(0, 0.5f, 0.45f);
        nose.transform.localScale = new Vector3(0.3f, 0.2f, 0.3f);
    });
}
