using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// A World's navigation: the mesh its agents walk on and the agents that keep apart from each other. A level
/// sets <see cref="navMesh"/> once it is built; with none, agents stand still.
/// </summary>
public sealed class NavigationSystem
{
    internal readonly List<NavMeshAgent> agents = new();

    /// <summary>The World's navigation (made on first use).</summary>
    public static NavigationSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static _ => new NavigationSystem());
    }

    /// <summary>The mesh agents path over; null when the level has none.</summary>
    public NavMeshData? navMesh { get; set; }

    /// <summary>Agents now enabled in the World.</summary>
    public int agentCount => agents.Count;
}
