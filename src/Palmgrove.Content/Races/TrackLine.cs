using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Content.Races;

/// <summary>A track's centre line by distance along it, and how wide its driveable surface is.</summary>
public sealed record TrackLine(Func<float, Vector3> PointAt, Func<float, Vector3> DirectionAt, float Length, float Width)
{
    /// <summary>A straight track up the +Z axis from the origin.</summary>
    public static TrackLine Straight(float length, float width) => new(d => new Vector3(0, 0, d), _ => Vector3.UnitZ, length, width);

    /// <summary>The turn that faces the direction of travel at <paramref name="distance"/>.</summary>
    public Quaternion FacingAt(float distance) => Quat.LookRotation(DirectionAt(distance));

    /// <summary>The point <paramref name="offset"/> to the right of the centre line at <paramref name="distance"/>.</summary>
    public Vector3 Beside(float distance, float offset) =>
        PointAt(distance) + (Vector3.Normalize(Vector3.Cross(Vector3.UnitY, DirectionAt(distance))) * offset);
}
