namespace Palmgrove.Platform.Rendering;

// A World's shared primitive meshes (the round ones with coarser copies for the renderer) and default
// material, made on first use (and again if destroyed).
internal sealed class PrimitiveCache
{
    readonly Dictionary<PrimitiveType, Mesh> meshes = new();
    Material? defaultMaterial;

    public Mesh Mesh(PrimitiveType type)
    {
        if (!meshes.TryGetValue(type, out var mesh) || !mesh)
        {
            mesh = Primitives.CreateMesh(type);
            if (type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder)
            {
                // Seen small, a round shape looks the same with a quarter or a tenth of the triangles.
                mesh.CoarserCopies = [Primitives.CreateMesh(type, 12, 8), Primitives.CreateMesh(type, 8, 6)];
            }
            meshes[type] = mesh;
        }
        return mesh;
    }

    public Material DefaultMaterial()
    {
        if (defaultMaterial is null || !defaultMaterial)
        {
            defaultMaterial = new Material();
        }
        return defaultMaterial;
    }
}
