using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>
/// The walking player of the match levels: a character dressed in its owner's look that walks where its owner
/// steers, with its name tag over it and the ready role of the match start; its owner decides its pose and
/// every other device follows it smoothly. The walkabout's bot is a character of the same build in a look of its own.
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
    });

    // Walkers stand on their start points: the origin is at their feet.
    const float Feet = 0f;

    // The dressed character in a capsule's room, and the tag that turns to face this device's camera.
    static void Body(GameObject go, bool bot)
    {
        NameTags.Attach(go, go.transform, bot).gameObject.AddComponent<Billboard>();
        go.AddComponent<CapsuleCollider>();
        MatchCharacter.Walker(go, Feet, bot);
    }
}
