using System.Runtime.CompilerServices;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// The render device of a World without a window: nothing is drawn, so a render texture's picture is
/// one colour. It starts (and after <see cref="Release"/> starts again) transparent black; a camera that
/// renders into it with <see cref="CameraClearFlags.SolidColor"/> or <see cref="CameraClearFlags.Skybox"/>
/// fills it with its <see cref="Camera.backgroundColor"/>, one with <see cref="CameraClearFlags.Depth"/> or
/// <see cref="CameraClearFlags.Nothing"/> leaves it. Enabled cameras with a target render at every frame's
/// render phase, as the window does, and at <see cref="Camera.Render"/>; so headless code that captures a
/// picture gets its background colour and runs the same path as the window.
/// </summary>
public sealed class HeadlessRenderDevice : IRenderDevice
{
    readonly ConditionalWeakTable<RenderTexture, Picture> pictures = new();

    /// <inheritdoc/>
    public void Render(Camera camera, RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        if (camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            pictures.GetOrCreateValue(target).Fill = camera.backgroundColor;
        }
    }

    /// <inheritdoc/>
    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> into)
    {
        ArgumentNullException.ThrowIfNull(source);
        into[..(width * height)].Fill(pictures.TryGetValue(source, out var picture) ? picture.Fill : default);
    }

    /// <inheritdoc/>
    public void Release(RenderTexture texture) => pictures.Remove(texture);

    /// <summary>Renders every enabled camera with a live target of <paramref name="world"/>, lowest depth first.</summary>
    internal void RenderTargets(World world)
    {
        foreach (var camera in RenderingSystem.TargetCameras(world))
        {
            Render(camera, camera.targetTexture!);
        }
    }

    sealed class Picture
    {
        public Color32 Fill { get; set; }
    }
}
