using System.Numerics;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// What one camera sees, for leaving out meshes that can't show and picking coarser copies of small round
/// ones: each mesh is taken as the sphere around its bounds, tested against the view's six planes in the
/// camera's own space (x right, y up, z forward).
/// </summary>
internal readonly struct ViewVolume
{
    /// <summary>On-screen radius, pixels, below which the first coarser copy is drawn; the next below a third of it.</summary>
    public const float CoarseBelowPixels = 30f;

    readonly Matrix4x4 worldToCamera;
    readonly float focalX;
    readonly float focalY;
    readonly float normX;
    readonly float normY;
    readonly float near;
    readonly float far;
    readonly float halfHeightPixels;

    public ViewVolume(Camera camera)
        : this(camera.transform.position, camera.transform.rotation, camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane, camera.pixelHeight)
    {
    }

    public ViewVolume(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far, int pixelHeight)
    {
        worldToCamera = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Quaternion.Normalize(rotation)));
        focalY = 1f / MathF.Tan(Math.Clamp(verticalFovDegrees, 1e-3f, 179f) * MathF.PI / 360f);
        focalX = focalY / Math.Max(aspect, 1e-4f);
        normX = 1f / MathF.Sqrt((focalX * focalX) + 1f);
        normY = 1f / MathF.Sqrt((focalY * focalY) + 1f);
        this.near = near;
        this.far = far;
        halfHeightPixels = pixelHeight * 0.5f;
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> drawn with <paramref name="localToWorld"/> may show; when it does,
    /// <paramref name="pixelRadius"/> is about how big it stands on screen (infinite when the eye is inside it).
    /// </summary>
    public bool Sees(Mesh mesh, in Matrix4x4 localToWorld, out float pixelRadius)
    {
        var box = mesh.bounds;
        var centre = Vector3.Transform(Vector3.Transform(box.center, localToWorld), worldToCamera);
        var scale = MathF.Sqrt(MathF.Max(MathF.Max(
            (localToWorld.M11 * localToWorld.M11) + (localToWorld.M12 * localToWorld.M12) + (localToWorld.M13 * localToWorld.M13),
            (localToWorld.M21 * localToWorld.M21) + (localToWorld.M22 * localToWorld.M22) + (localToWorld.M23 * localToWorld.M23)),
            (localToWorld.M31 * localToWorld.M31) + (localToWorld.M32 * localToWorld.M32) + (localToWorld.M33 * localToWorld.M33)));
        var radius = box.extents.Length() * scale;
        pixelRadius = float.PositiveInfinity;
        if (!float.IsFinite(radius) || !float.IsFinite(centre.Z))
        {
            // Can't tell: draw it as it is.
            return true;
        }
        if (centre.Z + radius < near || centre.Z - radius > far
            || ((MathF.Abs(centre.X) * focalX) - centre.Z) * normX > radius
            || ((MathF.Abs(centre.Y) * focalY) - centre.Z) * normY > radius)
        {
            return false;
        }
        if (centre.Z > radius)
        {
            pixelRadius = radius * focalY / centre.Z * halfHeightPixels;
        }
        return true;
    }

    /// <summary>The copy of <paramref name="mesh"/> to draw at <paramref name="pixelRadius"/>: a coarser one when it has them and stands small.</summary>
    public static Mesh Detail(Mesh mesh, float pixelRadius)
    {
        if (mesh.CoarserCopies is not { Length: > 0 } copies || pixelRadius >= CoarseBelowPixels)
        {
            return mesh;
        }
        var level = pixelRadius >= CoarseBelowPixels / 3f ? 0 : copies.Length - 1;
        return copies[level] is { } copy && copy ? copy : mesh;
    }
}
