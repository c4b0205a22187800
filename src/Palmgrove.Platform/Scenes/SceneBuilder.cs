using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// What a scene's builder is handed: the World it builds for and the (new, active) scene its objects go
/// into, so builders and the kits they call never reach for the current World.
/// </summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    /// <summary>The World whose scene is being built.</summary>
    public World World { get; }

    /// <summary>The scene being built; new objects land in it.</summary>
    public Scene Scene { get; }

    /// <summary>The World's network manager, where a level registers its network templates.</summary>
    public NetworkManager Network => NetworkManager.For(World);
}
