using System.Numerics;

namespace Palmgrove.Platform.Navigation;

/// <summary>A point found on the mesh, and how far it lies from the point asked about.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh.</summary>
    public Vector3 position;

    /// <summary>Distance from the point asked about, in metres.</summary>
    public float distance;

    /// <summary>True when a point was found.</summary>
    public bool hit;
}
