using System.Numerics;

namespace Palmgrove.Platform.Rendering;

// One mesh the desktop draws this frame: where (local to world, row-vector form, as Transform gives it)
// and with which material (null: the renderer has none; drawn white).
internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 LocalToWorld, Material? Material);
