using System.Numerics;
using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// The stand-in player of the match levels: a capsule in its owner's colour that walks where its owner
/// steers, with its name tag over it and the ready role of the match start; its owner decides its pose and
/// every other device follows it smoothly. The walkabout's bot is a capsule of the same shape.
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
        go.AddComponent<PressReadyButton>();
        Body(go, bot: false);
    });

    public static readonly GameObjectTemplate Bot = new("Capsule Bot", go =>
    {
        go.AddComponent<NetworkObject>();
        var pose = go.AddComponent<NetworkTransform>();
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        go.AddComponent<CapsuleWanderer>();
        Body(go, bot: true);
        foreach (var part in go.GetComponentsInChildren<MeshRenderer>())
        {
            part.material!.color = BotColour;
        }
    });

    static readonly Color BotColour = new(0.55f, 0.55f, 0.6f);

    // The capsule with its nose, and the tag that turns to face this device's camera.
    static void Body(GameObject go, bool bot)
    {
        NameTags.Attach(go, go.transform, bot).gameObject.AddComponent<Billboard>();
        var body = GameObject.CreatePrimitive(PrimitiveType.Capsule);
        body.name = "Body";
        body.transform.SetParent(go.transform, false);
        // A nose shows which way the walker faces.
        var nose = GameObject.CreatePrimitive(PrimitiveType.Cube);
        nose.name = "Nose";
        nose.transform.SetParent(go.transform, false);
        nose.transform.localPosition = new Vector3(0, 0.5f, 0.45f);
        nose.transform.localScale = new Vector3(0.3f, 0.2f, 0.3f);
    }
}
