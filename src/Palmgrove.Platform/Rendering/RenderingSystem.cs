using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A World's off-screen rendering: the device that draws cameras into render textures (the window's
/// GPU on the desktop, <see cref="HeadlessRenderDevice"/> otherwise) and the active render texture that
/// <see cref="Texture2D.ReadPixels"/> reads.
/// </summary>
public sealed class RenderingSystem
{
    readonly HeadlessRenderDevice headless = new();
    RenderTexture? active;

    RenderingSystem(World world)
    {
        Device = headless;
        // Without a window the headless device stands in for the window's drawing of target cameras.
        world.AddPhaseHandler(FramePhase.Render, () =>
        {
            if (ReferenceEquals(Device, headless))
            {
                headless.RenderTargets(world);
            }
        }, -100);
    }

    /// <summary>The rendering of <paramref name="world"/>, made on first use.</summary>
    public static RenderingSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w => new RenderingSystem(w));
    }

    /// <summary>Draws and reads render textures; the window sets its own, null puts the headless one back.</summary>
    public IRenderDevice Device
    {
        get;
        set => field = value ?? headless;
    }

    /// <summary>The render texture pixels are read from; a destroyed one reads as null.</summary>
    public RenderTexture? Active
    {
        get => active is { } t && t ? t : null;
        set => active = value;
    }

    /// <summary>Every enabled camera of <paramref name="world"/> that renders into a live texture, lowest depth first.</summary>
    public static List<Camera> TargetCameras(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var cameras = new List<Camera>();
        foreach (var camera in world.Objects.FindComponents<Camera>(false))
        {
            if (camera.isActiveAndEnabled && camera.targetTexture is { } t && t)
            {
                cameras.Add(camera);
            }
        }
        // Stable: cameras of one depth keep their creation order.
        return cameras.OrderBy(static c => c.depth).ToList();
    }
}
