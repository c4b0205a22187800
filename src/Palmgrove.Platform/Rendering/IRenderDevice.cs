namespace Palmgrove.Platform.Rendering;

/// <summary>
/// What draws cameras into render textures and reads them back: the desktop's GPU, or
/// <see cref="HeadlessRenderDevice"/> without a window. The game reaches it through
/// <see cref="Camera.Render"/>, <see cref="RenderTexture.active"/> and <see cref="Texture2D.ReadPixels"/>.
/// Main thread only.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Draws <paramref name="camera"/>'s view of its World into <paramref name="target"/> now, clearing as the camera's flags say.</summary>
    void Render(Camera camera, RenderTexture target);

    /// <summary>
    /// Copies the pixels of <paramref name="source"/> inside the rectangle at (<paramref name="x"/>,
    /// <paramref name="y"/>) of <paramref name="width"/> × <paramref name="height"/> (counted from the
    /// bottom left, already inside the texture) into <paramref name="into"/>, bottom row first.
    /// </summary>
    void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<Color32> into);

    /// <summary>Frees what holds <paramref name="texture"/>'s picture; using it again starts from a cleared picture.</summary>
    void Release(RenderTexture texture);
}
