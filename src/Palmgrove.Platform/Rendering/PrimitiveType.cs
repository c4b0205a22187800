namespace Palmgrove.Platform.Rendering;

/// <summary>
/// The unit shapes <see cref="Primitives"/> builds: a cube of side 1; a sphere of diameter 1; a capsule and
/// a cylinder of height 2 and diameter 1 along Y; a plane of 10 × 10 in XZ facing up; a quad of 1 × 1 in XY
/// facing −Z (towards a camera that looks along +Z). All are centred on the origin.
/// </summary>
public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
