namespace Palmgrove.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with material slot 0, posed by the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    internal override void CollectDraws(List<MeshDraw> draws)
    {
        if (GetComponent<MeshFilter>()?.sharedMesh is { } mesh && mesh)
        {
            draws.Add(new MeshDraw(mesh, transform.localToWorldMatrix, SlotMaterial(0)));
        }
    }
}
