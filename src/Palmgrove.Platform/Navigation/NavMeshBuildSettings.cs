namespace Palmgrove.Platform.Navigation;

/// <summary>
/// What an agent can walk: the slope and step it climbs, the room it needs, and the grid the bake samples the
/// level on. Lengths are in metres, the slope in degrees from the horizontal.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>How far the mesh keeps from walls and drops (default 0.5).</summary>
    public float agentRadius { get; set; } = 0.5f;

    /// <summary>Free height an agent needs above the floor (default 2).</summary>
    public float agentHeight { get; set; } = 2f;

    /// <summary>Steepest floor an agent walks, in degrees (default 45).</summary>
    public float agentSlope { get; set; } = 45f;

    /// <summary>Highest step an agent climbs between neighbouring cells (default 0.4).</summary>
    public float agentClimb { get; set; } = 0.4f;

    /// <summary>Side of one sampled cell (default 0.25); smaller is finer and slower to bake.</summary>
    public float cellSize { get; set; } = 0.25f;

    /// <summary>Throws when a value is not a finite number in its range, so a bad level fails at the bake and not on a path query.</summary>
    public void Validate()
    {
        Check(agentRadius >= 0f && float.IsFinite(agentRadius), nameof(agentRadius));
        Check(agentHeight > 0f && float.IsFinite(agentHeight), nameof(agentHeight));
        Check(agentSlope >= 0f && agentSlope < 90f, nameof(agentSlope));
        Check(agentClimb >= 0f && float.IsFinite(agentClimb), nameof(agentClimb));
        Check(cellSize >= 0.01f && float.IsFinite(cellSize), nameof(cellSize));
    }

    static void Check(bool ok, string name)
    {
        if (!ok)
        {
            throw new ArgumentOutOfRangeException(name, "Navigation settings must be finite and in range.");
        }
    }
}
