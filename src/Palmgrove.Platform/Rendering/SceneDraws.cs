using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

// What a camera draws this frame: the meshes of every enabled renderer that reach into its view, each round
// primitive small on screen swapped for a coarser copy. The desktop draws this list; the benchmarks time it.
internal static class SceneDraws
{
    /// <summary>
    /// Fills <paramref name="into"/> with the enabled cameras of the screen (those without a live target) in
    /// drawing order, lowest depth first, from the last one that clears: each covers the whole screen, so what
    /// the ones before it draw is never seen.
    /// </summary>
    public static void ScreenCameras(World world, List<Camera> into)
    {
        into.Clear();
        foreach (var camera in world.Objects.FindComponents<Camera>(false))
        {
            if (camera.isActiveAndEnabled && !(camera.targetTexture is { } t && t))
            {
                into.Add(camera);
            }
        }
        // Stable, so cameras of one depth keep their creation order.
        var ordered = into.OrderBy(static c => c.depth).ToList();
        var first = Math.Max(0, ordered.FindLastIndex(static c => c.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox));
        into.Clear();
        into.AddRange(ordered.Skip(first));
    }

    /// <summary>Fills <paramref name="visible"/> (using <paramref name="all"/> as scratch) and returns how many meshes were left out.</summary>
    public static int Collect(World world, Camera camera, List<MeshDraw> all, List<MeshDraw> visible)
    {
        all.Clear();
        visible.Clear();
        foreach (var renderer in world.Objects.FindComponents<Renderer>(false))
        {
            if (renderer.isActiveAndEnabled)
            {
                renderer.CollectDraws(all);
            }
        }
        var view = new ViewVolume(camera);
        var culled = 0;
        foreach (var draw in all)
        {
            if (!view.Sees(draw.Mesh, draw.LocalToWorld, out var pixelRadius))
            {
                culled++;
                continue;
            }
            visible.Add(draw.Mesh is { CoarserCopies: not null } round ? draw with { Mesh = ViewVolume.Detail(round, pixelRadius) } : draw);
        }
        return culled;
    }
}
