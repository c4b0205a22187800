using System.Numerics;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A rigid part of a skinned body: <see cref="Mesh"/> posed by bone <see cref="Bone"/> (an index into
/// <see cref="SkinnedMeshRenderer.bones"/>) through <see cref="Offset"/> (the part's pose in the bone's
/// space, row-vector form), drawn with material slot <see cref="MaterialSlot"/>.
/// </summary>
public readonly record struct SkinnedPart(int Bone, Mesh Mesh, Matrix4x4 Offset, int MaterialSlot = 0);
