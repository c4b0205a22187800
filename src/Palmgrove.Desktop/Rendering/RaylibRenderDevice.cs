using Palmgrove.Platform.Rendering;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// The window's render device: cameras draw into GPU render targets (<see cref="GpuResources.GetTarget"/>)
/// and pixels come back from the GPU, bottom row first as both count them. Main thread, window open.
/// </summary>
internal sealed unsafe class RaylibRenderDevice(SceneRenderer renderer) : IRenderDevice
{
    public void Render(Camera camera, RenderTexture target) => renderer.RenderInto(camera.World, camera, target);

    public void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> into)
    {
        var gpu = renderer.Resources.GetTarget(source);
        // Whatever is still batched must reach the target before it is read.
        Rlgl.DrawRenderBatchActive();
        var texture = gpu.Texture;
        var data = (Color32*)Rlgl.ReadTexturePixels(texture.Id, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data is null)
        {
            into[..(width * height)].Clear();
            return;
        }
        try
        {
            var all = new ReadOnlySpan<Color32>(data, texture.Width * texture.Height);
            for (var row = 0; row < height; row++)
            {
                all.Slice(((y + row) * texture.Width) + x, width).CopyTo(into.Slice(row * width, width));
            }
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }

    public void Release(RenderTexture texture) => renderer.Resources.ReleaseTarget(texture);
}
