using System.Numerics;
using Palmgrove.Platform.Rendering;
using Raylib_cs;
using Color = Palmgrove.Platform.Rendering.Color;
using Texture2D = Palmgrove.Platform.Rendering.Texture2D;

namespace Palmgrove.Desktop.Rendering;

// The meshes of one camera pass. Raylib's DrawMesh switches the shader, the texture and the vertex array on
// and off again around every mesh, and software GL checks its whole state again at each switch; a pass here
// keeps the shader bound throughout and binds a texture, a colour or a vertex array only when it changes,
// with the same matrices and uniforms DrawMesh would give.
internal sealed unsafe partial class SceneRenderer
{
    // rlgl's attribute slot for vertex colours, which meshes without colours read as this constant.
    const int ColourAttribute = 3;

    Matrix4x4 viewProjection;
    uint boundTexture;
    uint boundArray;
    Vector4 boundColour;

    void BeginMeshes(Matrix4x4 projectionTimesView)
    {
        viewProjection = projectionTimesView;
        Rlgl.EnableShader(shader.Id);
        Rlgl.ActiveTextureSlot(0);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetVertexAttributeDefault(ColourAttribute, white, (int)ShaderAttributeDataType.Vec4, 4);
        boundTexture = uint.MaxValue;
        boundArray = uint.MaxValue;
        boundColour = new Vector4(float.NaN);
        BeginMist();
    }

    void EndMeshes()
    {
        EndMist();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    void DrawMesh(MeshDraw draw)
    {
        if (!gpu.TryGetMesh(draw.Mesh, out var mesh))
        {
            return;
        }
        Drawn++;
        Triangles += mesh.TriangleCount;

        var look = draw.Material is { } m && m ? m : null;
        var texture = look?.mainTexture switch
        {
            Texture2D picture when picture => gpu.GetTexture(picture).Id,
            RenderTexture target when target && gpu.TryGetTarget(target, out var drawn) => drawn.Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
        if (texture != boundTexture)
        {
            Rlgl.EnableTexture(texture);
            boundTexture = texture;
        }
        var c = ToRaylib(look?.color ?? Color.white);
        var colour = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        if (colour != boundColour)
        {
            Rlgl.SetUniform(colourLocation, &colour, (int)ShaderUniformDataType.Vec4, 1);
            boundColour = colour;
        }

        // Raylib's layout multiplies column vectors: the model acts first.
        var model = RaylibSpace.Model(draw.LocalToWorld);
        SetMist(look, model);
        Rlgl.SetUniformMatrix(mvpLocation, viewProjection * model);
        // Normals go by the inverse transpose, so squashed parts keep theirs at right angles to the surface.
        Rlgl.SetUniformMatrix(normalMatrixLocation, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model);

        if (mesh.VaoId != boundArray)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            boundArray = mesh.VaoId;
        }
        if (mesh.Indices is not null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
    }
}
