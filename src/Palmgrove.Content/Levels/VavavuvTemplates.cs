using Palmgrove.Content.Characters;
using Palmgrove.Content.Races;
using Palmgrove.Game.Levels;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels;

/// <summary>
/// The third-person level's networked objects: the player (walked by its owner, on the start point the host
/// gives it) and the walking bot, which the host moves with its agent and every client shows from the host's
/// replicated pose and animator, its own agent left off there.
/// </summary>
public static class VavavuvTemplates
{
    public static readonly GameObjectTemplate Player = new("Vavavuv Player", go =>
    {
        ThirdPersonRig.Player(go);
        go.AddComponent<StartPointTaker>();
    });

    public static readonly GameObjectTemplate Bot = new("Vavavuv Bot", go =>
    {
        go.AddComponent<NetworkObject>();
        var pose = go.AddComponent<NetworkTransform>();
        pose.SyncRotAngleX = false;
        pose.SyncRotAngleZ = false;
        go.AddComponent<StartPointTaker>().bot = true;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = 0.5f;
        agent.acceleration = 20f;
        agent.angularSpeed = 360f;
        go.AddComponent<ThirdPersonBot>();
        // The local player's camera turns the tags to itself.
        NameTags.Attach(go, go.transform, bot: true);
        var character = MatchCharacter.Walker(go, 0f, bot: true, followSpeed: false);
        var bodies = MatchCharacter.Bodies(character).ToList();
        foreach (var body in bodies)
        {
            // The walk clips' footsteps land here; a bot has no footstep sound.
            body.AddComponent<AnimationEventReceiver>();
        }
        var animator = go.AddComponent<NetworkAnimator>();
        animator.OwnerAuthoritative = false;
        animator.Animator = bodies[0].GetComponent<Animator>();
    });
}
