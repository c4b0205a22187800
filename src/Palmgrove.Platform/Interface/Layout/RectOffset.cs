namespace Palmgrove.Platform.Interface.Layout;

/// <summary>Space kept clear inside a container's edges, in the container's local units.</summary>
public readonly record struct RectOffset(float left, float right, float top, float bottom)
{
    /// <summary>The same space on all four sides.</summary>
    public static RectOffset All(float space) => new(space, space, space, space);

    /// <summary><paramref name="sides"/> left and right, <paramref name="ends"/> top and bottom.</summary>
    public static RectOffset Symmetric(float sides, float ends) => new(sides, sides, ends, ends);

    public float horizontal => left + right;

    public float vertical => top + bottom;
}
