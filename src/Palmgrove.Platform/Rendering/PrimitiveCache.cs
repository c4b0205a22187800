namespace Palmgrove.Platform.Rendering;

// A World's shared primitive meshes and default material, made on first use (and again if destroyed).
internal sealed class PrimitiveCache
{
    readonly Dictionary<PrimitiveType, Mesh> meshes = new();
    Material? defaultMaterial;

    public Mesh Mesh(PrimitiveType type)
    {
        if (!meshes.TryGetValue(type, out var mesh) || !mesh)
        {
            mesh = Primitives.CreateMesh(type);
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
