using System.Numerics;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// The one place where our space meets Raylib's. Ours is left-handed, Y up, a camera looking along +Z, with
/// row-vector matrices (System.Numerics, as Transform gives them); OpenGL's eye space is right-handed and
/// looks along −Z, and Raylib takes column-vector matrices. The view matrix mirrors Z after moving the world
/// into the camera's space, so models keep their own matrices and lighting stays in our world space.
/// The mirror leaves the picture as it is, so our front faces (clockwise on screen, see Mesh) stay
/// clockwise, which OpenGL counts as back faces: while drawing meshes, OpenGL culls its "front" faces.
/// </summary>
internal static class RaylibSpace
{
    /// <summary>rlSetCullFace's value for culling counter-clockwise faces, i.e. our back faces.</summary>
    public const int CullCounterClockwise = 0;

    /// <summary>rlSetCullFace's value Raylib's own drawing expects (clockwise faces culled).</summary>
    public const int CullClockwise = 1;

    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>A model (local to world) matrix in Raylib's layout.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld);

    /// <summary>The view matrix of a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored), in Raylib's layout.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var worldToCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)));
        return Matrix4x4.Transpose(worldToCamera * MirrorZ);
    }

    /// <summary>
    /// The depth-buffer value (0 at the near plane, 1 at the far one) that <see cref="Projection"/> gives a
    /// point <paramref name="distance"/> in front of the camera, with the same limits on the planes.
    /// </summary>
    public static float WindowDepth(float distance, float near, float far)
    {
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        distance = Math.Clamp(distance, near, far);
        var ndc = ((far + near) / (far - near)) - (2 * far * near / ((far - near) * distance));
        return Math.Clamp((ndc + 1f) / 2f, 0f, 1f);
    }

    /// <summary>
    /// The screen's 2D projection (pixels, origin top-left) with depth: a vertex at z = −d lands at depth-buffer
    /// value d, so flat drawing can be tested against what the cameras left in the depth buffer.
    /// </summary>
    public static Matrix4x4 FlatProjection(int width, int height) =>
        Raymath.MatrixOrtho(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);

    /// <summary>OpenGL's perspective projection (clip depth −1..1) for a vertical field of view in degrees, in Raylib's layout.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var focal = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1e-3f, 179f) * MathF.PI / 360f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        // Written as it reads in column-vector maths: row r of the matrix is the Mr1..Mr4 fields.
        return new Matrix4x4(
            focal / aspect, 0, 0, 0,
            0, focal, 0, 0,
            0, 0, (far + near) / (near - far), 2 * far * near / (near - far),
            0, 0, -1, 0);
    }
}
