using System.Numerics;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> (a unit cube, say) once for every box of the
/// object's <see cref="BoxSetCollider"/>, stretched to the box, with material slot 0: what collides is what
/// is seen, and a box added or removed shows the next frame without an object of its own.
/// </summary>
public sealed class BoxSetRenderer : Renderer
{
    internal override void CollectDraws(List<MeshDraw> draws)
    {
        if (GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || !mesh || GetComponent<BoxSetCollider>() is not { } set)
        {
            return;
        }
        var toWorld = transform.localToWorldMatrix;
        var material = SlotMaterial(0);
        foreach (var box in set.boxBounds)
        {
            // Row-vector form, as the transform gives it: stretch, then move to the box, then the object's pose.
            var local = Matrix4x4.CreateScale(box.size) * Matrix4x4.CreateTranslation(box.center);
            draws.Add(new MeshDraw(mesh, local * toWorld, material));
        }
    }
}
