using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// Lets a level be played on one device while the scene has no matchmaking of its own: on the first frame,
/// when nothing has started networking and no <see cref="JoinMatch"/> is in the scene, this device hosts the
/// match over an in-process transport, so the bots fill it and the countdown runs as in an online match.
/// </summary>
public sealed class LocalMatchHost : MonoBehaviour
{
    bool checkedOnce;

    protected override void Update()
    {
        if (checkedOnce)
        {
            return;
        }
        checkedOnce = true;
        var manager = NetworkManager.For(World);
        if (manager.IsListening || FindObjectOfType<JoinMatch>() is not null)
        {
            return;
        }
        manager.NetworkTransport ??= new InMemoryNetwork().CreateTransport();
        if (!manager.StartHost())
        {
            World.Log.Write(Platform.Diagnostics.LogLevel.Warning, "The local match could not be hosted.");
        }
    }
}
