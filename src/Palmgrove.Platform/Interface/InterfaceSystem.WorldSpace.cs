using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

// World-space canvases: rectangles standing in the 3D scene, drawn as the screen's camera sees them (each
// item says how deep it stands, so scene geometry in front of it covers it) and hit through each canvas's
// event camera (its own, else the screen's). They sit under every screen-space canvas.
public sealed partial class InterfaceSystem
{
    void AddWorldSpaceItems(List<InterfaceDrawItem> items)
    {
        // The cameras are found in the current World; the desktop and tests may ask between frames.
        using var scope = world.Enter();
        if (ScreenCamera() is not { } eye)
        {
            return;
        }
        foreach (var (canvas, _) in WorldSpaceRoots(_ => eye))
        {
            Visit(canvas.transform, 1f, true, null, rt => Project(eye, rt), (graphic, alpha, _, clip) =>
            {
                if (Project(eye, graphic.rectTransform) is { } quad)
                {
                    AddItems(items, graphic, alpha, clip, quad, eye);
                }
            });
        }
    }

    void AddWorldSpaceHits(Vector2 screenPoint, List<Graphic> hits)
    {
        using var scope = world.Enter();
        var shown = ScreenCamera();
        foreach (var (canvas, eye) in WorldSpaceRoots(c => c.worldCamera.IsAlive() ? c.worldCamera : shown))
        {
            var ray = eye.ScreenPointToRay(new Vector3(screenPoint, 0));
            Visit(canvas.transform, 1f, true, null, rt => Project(eye, rt), (graphic, _, blocks, clip) =>
            {
                if (blocks && graphic.raycastTarget && (clip is null || clip.Value.Contains(screenPoint)) && Hits(graphic.rectTransform, ray))
                {
                    hits.Add(graphic);
                }
            });
        }
    }

    // The world-space root canvases a camera on the screen sees, back to front: by sorting order, then
    // farthest first (nearer tags cover farther ones), then in the order they were enabled.
    List<(Canvas Canvas, Camera Eye)> WorldSpaceRoots(Func<Canvas, Camera?> cameraOf) =>
        canvases
            .Where(c => c.IsAlive() && c.isActiveAndEnabled && c.renderMode == RenderMode.WorldSpace && c.isRootCanvas)
            .Select((c, i) => (Canvas: c, Eye: cameraOf(c), Index: i))
            .Where(e => e.Eye is { } eye && ShowsOnScreen(eye))
            .Select(e => (e.Canvas, Eye: e.Eye!, e.Index, Depth: e.Eye!.WorldToScreenPoint(Centre(e.Canvas.rectTransform)).Z))
            .OrderBy(e => e.Canvas.sortingOrder)
            .ThenByDescending(e => e.Depth)
            .ThenBy(e => e.Index)
            .Select(e => (e.Canvas, e.Eye))
            .ToList();

    // The camera whose picture the screen ends up showing: of those that paint a whole view, the one drawn
    // last (cameras draw by depth, then in creation order). One clearing only depth draws over another's
    // picture, so it isn't the view. Camera.main when no camera paints a whole view. In a scene whose
    // chase camera covers the main (overview) camera this is the chase camera: the tags are drawn where
    // the player sees the quads.
    static Camera? ScreenCamera()
    {
        Camera? top = null;
        foreach (var camera in Camera.allCameras)
        {
            if (camera.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && ShowsOnScreen(camera) && (top is null || camera.depth >= top.depth))
            {
                top = camera;
            }
        }
        return top ?? (Camera.main is { } main && ShowsOnScreen(main) ? main : null);
    }

    // A camera drawing into a texture isn't what the screen shows.
    static bool ShowsOnScreen(Camera eye) => eye.IsAlive() && !(eye.targetTexture is { } t && t) && eye.pixelWidth > 0 && eye.pixelHeight > 0;

    static Vector3 Centre(RectTransform rt) => rt.TransformPoint(new Vector3(rt.rect.center, 0));

    /// <summary>
    /// The element's rectangle as <paramref name="eye"/> projects it onto the screen, or null when it is
    /// out of view: a corner at or behind the near plane, wholly past the far plane, or wholly off screen.
    /// </summary>
    internal static InterfaceDrawItem? Project(Camera eye, RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var screen = new Vector3[4];
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < 4; i++)
        {
            screen[i] = eye.WorldToScreenPoint(corners[i]);
            // Behind the eye a projection mirrors through the centre: such a corner can't be drawn.
            if (!(screen[i].Z >= eye.nearClipPlane) || !float.IsFinite(screen[i].X) || !float.IsFinite(screen[i].Y))
            {
                return null;
            }
            nearest = MathF.Min(nearest, screen[i].Z);
        }
        if (nearest > eye.farClipPlane)
        {
            return null;
        }
        static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
        var quad = new InterfaceDrawItem
        {
            Graphic = null!,
            Kind = InterfaceDrawKind.Quad,
            BottomLeft = Flat(screen[0]),
            TopLeft = Flat(screen[1]),
            TopRight = Flat(screen[2]),
            BottomRight = Flat(screen[3]),
            Depth = new InterfaceDepth(nearest, eye.nearClipPlane, eye.farClipPlane),
        };
        var b = quad.Bounds;
        var offScreen = b.xMax < 0 || b.yMax < 0 || b.xMin > eye.pixelWidth || b.yMin > eye.pixelHeight;
        return offScreen ? null : quad;
    }

    // Where the ray crosses the element's plane, inside its rectangle, in front of the ray's start.
    static bool Hits(RectTransform rt, Ray ray)
    {
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var toLocal))
        {
            return false;
        }
        var origin = Vector3.Transform(ray.origin, toLocal);
        var direction = Vector3.TransformNormal(ray.direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-12f)
        {
            return false;
        }
        var along = -origin.Z / direction.Z;
        if (!(along >= 0f))
        {
            return false;
        }
        var at = origin + (direction * along);
        var r = rt.rect;
        return at.X >= r.xMin && at.X <= r.xMax && at.Y >= r.yMin && at.Y <= r.yMax;
    }
}
