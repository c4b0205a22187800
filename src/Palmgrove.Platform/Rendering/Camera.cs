using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward. Screen points are in pixels with
/// the origin at the bottom left and y up; their z is the distance in front of the camera in world units.
/// The desktop draws every enabled camera in order of <see cref="depth"/>: those with a
/// <see cref="targetTexture"/> first, into their textures, then those of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane, world units.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane, world units.</summary>
    public float farClipPlane { get; set; } = 1000f;

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Draw order: lower depths draw first, so higher ones appear on top.</summary>
    public float depth { get; set; }

    /// <summary>
    /// Renders into this texture instead of the screen when set: every frame while the camera is
    /// enabled (before the screen's cameras, lowest depth first), and at <see cref="Render"/>.
    /// </summary>
    public RenderTexture? targetTexture
    {
        get;
        set
        {
            // The World's rendering draws targets each frame from now on (headless too).
            RenderingSystem.Of(world);
            field = value;
        }
    }

    /// <summary>
    /// Renders the camera's view into its <see cref="targetTexture"/> now, enabled or not, so a capture
    /// can read it in the same frame. Without a live target it logs a warning and draws nothing (the
    /// screen is drawn only in the frame's render phase).
    /// </summary>
    public void Render()
    {
        ThrowIfDestroyed();
        if (targetTexture is not { } target || !target)
        {
            world.Log.Write(Diagnostics.LogLevel.Warning, $"Camera.Render on '{gameObject.name}' has no target texture; nothing was rendered.");
            return;
        }
        target.MarkUsed();
        RenderingSystem.Of(world).Device.Render(this, target);
    }

    /// <summary>Width of what the camera renders into (the target texture, else the screen), pixels.</summary>
    public int pixelWidth => targetTexture is { } t && t ? t.width : world.Device.ScreenWidth;

    /// <summary>Height of what the camera renders into (the target texture, else the screen), pixels.</summary>
    public int pixelHeight => targetTexture is { } t && t ? t.height : world.Device.ScreenHeight;

    /// <summary>Width over height of what the camera renders into.</summary>
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>The first enabled camera on an active object tagged "MainCamera" in the current World, or null.</summary>
    public static Camera? main
    {
        get
        {
            // Read by scripts every frame: walks the tagged objects without making anything.
            var candidates = World.Current.Objects.TagCandidates(Tags.MainCamera);
            for (var i = 0; i < candidates.Count; i++)
            {
                var go = candidates[i];
                if (!ObjectRegistry.FoundByTag(go, Tags.MainCamera))
                {
                    continue;
                }
                foreach (var component in go.components)
                {
                    if (component is Camera { destroyed: false, isActiveAndEnabled: true } camera)
                    {
                        return camera;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>Every enabled camera on an active object in the current World, in creation order.</summary>
    public static Camera[] allCameras => World.Current.Objects.FindComponents<Camera>(false).Where(static c => c.isActiveAndEnabled).ToArray();

    /// <summary>The screen point (pixels, bottom-left origin) where <paramref name="position"/> appears; z is its distance in front.</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var local = Vector3.Transform(position - transform.position, Quaternion.Inverse(transform.rotation));
        var focal = FocalLength();
        // A point behind the camera mirrors through the centre, as a projection does; z tells the caller.
        var ndcX = local.X * focal / (aspect * local.Z);
        var ndcY = local.Y * focal / local.Z;
        return new Vector3((ndcX + 1f) * 0.5f * pixelWidth, (ndcY + 1f) * 0.5f * pixelHeight, local.Z);
    }

    /// <summary>The ray from the near plane through the screen point <paramref name="position"/> (pixels, bottom-left origin; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 position)
    {
        var focal = FocalLength();
        var ndcX = (position.X / Math.Max(1, pixelWidth) * 2f) - 1f;
        var ndcY = (position.Y / Math.Max(1, pixelHeight) * 2f) - 1f;
        var local = new Vector3(ndcX * aspect / focal, ndcY / focal, 1f);
        var rotation = transform.rotation;
        return new Ray(transform.position + Vector3.Transform(local * nearClipPlane, rotation), Vector3.Transform(local, rotation));
    }

    // 1 / tan(half the vertical field of view): how far the screen's half-height stands from the eye.
    float FocalLength() => 1f / MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * 0.5f * Mathf.Deg2Rad);
}
