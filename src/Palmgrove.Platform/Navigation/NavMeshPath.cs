using System.Numerics;

namespace Palmgrove.Platform.Navigation;

/// <summary>A path over the mesh: its corners from the start to the end, and whether it reaches the goal.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new();

    /// <summary>The corners in walking order, the start first; a copy.</summary>
    public Vector3[] corners => cornerList.ToArray();

    /// <summary>Number of corners.</summary>
    public int cornerCount => cornerList.Count;

    /// <summary>Whether the path reaches its goal.</summary>
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corner at index (0 is the start).</summary>
    public Vector3 GetCorner(int index) => cornerList[index];

    /// <summary>Length along the corners, in metres.</summary>
    public float length
    {
        get
        {
            var total = 0f;
            for (var i = 1; i < cornerList.Count; i++)
            {
                total += Vector3.Distance(cornerList[i - 1], cornerList[i]);
            }
            return total;
        }
    }

    /// <summary>Empties the path.</summary>
    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}
