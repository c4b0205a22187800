using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Races;

/// <summary>
/// Lets a level be played on one device when online matchmaking cannot run: once nothing has started
/// networking and the scene has no active <see cref="JoinMatch"/>, or its search could not reach the game
/// services, this device hosts the match over an in-process transport, so the bots fill it and the countdown
/// runs as in an online match.
/// </summary>
public sealed class LocalMatchHost : MonoBehaviour
{
    bool settled;

    /// <summary>Watches again, for a search started anew after this device left the match it hosted.</summary>
    public void Rearm() => settled = false;

    protected override void Update()
    {
        if (settled)
        {
            return;
        }
        var manager = NetworkManager.For(World);
        if (manager.IsListening)
        {
            settled = true;
            return;
        }
        var matchmaking = FindObjectOfType<JoinMatch>();
        if (matchmaking is not null && !matchmaking.ServicesUnreachable)
        {
            return;
        }
        settled = true;
        if (!HostOn(World))
        {
            World.Log.Write(Platform.Diagnostics.LogLevel.Warning, "The local match could not be hosted.");
        }
    }

    /// <summary>
    /// Hosts <paramref name="world"/>'s match on its own transport (an in-process one unless one is set); a
    /// scene's matchmaking then stays out of the way. False when the host did not start.
    /// </summary>
    public static bool HostOn(World world)
    {
        var manager = NetworkManager.For(world);
        manager.NetworkTransport ??= new InMemoryNetwork().CreateTransport();
        return manager.StartHost();
    }
}
