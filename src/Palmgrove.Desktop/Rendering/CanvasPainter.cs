using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Worlds;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list over the cameras' views, back to front: quads in a colour or with a
/// texture area, and texts glyph by glyph at the advances the layout measured. The list counts y up from
/// the bottom; Raylib counts down from the top, so every point is flipped here. Main thread, window open.
/// </summary>
internal sealed class CanvasPainter(DesktopFont font)
{
    public void Draw(World world, GpuResources gpu)
    {
        var items = InterfaceSystem.Of(world).BuildDrawList();
        if (items.Count == 0)
        {
            return;
        }
        var height = Raylib.GetScreenHeight();
        Scissor? scissor = null;
        Rlgl.DrawRenderBatchActive();
        // A mirrored rectangle (negative scale) turns its quad over; it should still show.
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var item in items)
            {
                var wanted = item.Clip is { } clip ? ScissorOf(clip, height) : (Scissor?)null;
                if (wanted is { Empty: true } || item.Color.a <= 0f)
                {
                    continue;
                }
                if (wanted != scissor)
                {
                    if (scissor is not null)
                    {
                        Raylib.EndScissorMode();
                    }
                    if (wanted is { } s)
                    {
                        Raylib.BeginScissorMode(s.X, s.Y, s.Width, s.Height);
                    }
                    scissor = wanted;
                }
                if (item.Kind == InterfaceDrawKind.Text)
                {
                    DrawText(item, height);
                }
                else
                {
                    DrawQuad(item, height, gpu);
                }
            }
        }
        finally
        {
            if (scissor is not null)
            {
                Raylib.EndScissorMode();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The scissor box (Raylib's top-left origin) that keeps every pixel <paramref name="clip"/> touches.</summary>
    public static Scissor ScissorOf(Rect clip, int screenHeight)
    {
        var left = (int)MathF.Floor(clip.xMin);
        var right = (int)MathF.Ceiling(clip.xMax);
        var bottom = (int)MathF.Floor(clip.yMin);
        var top = (int)MathF.Ceiling(clip.yMax);
        return new Scissor(left, screenHeight - top, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    static Vector2 Flip(Vector2 p, int height) => new(p.X, height - p.Y);

    static void DrawQuad(in InterfaceDrawItem item, int height, GpuResources gpu)
    {
        var textured = item.Texture is { } t && t;
        var texture = textured ? gpu.GetTexture(item.Texture!).Id : Rlgl.GetTextureIdDefault();
        // Without a texture the default one is a single white texel: any coordinate gives the plain colour.
        var uv = textured ? item.Uv : new Rect(0, 0, 1, 1);
        var c = SceneRenderer.ToRaylib(item.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Textures are uploaded bottom row first, so v grows upwards like our y.
        Vertex(Flip(item.TopLeft, height), uv.xMin, uv.yMax);
        Vertex(Flip(item.BottomLeft, height), uv.xMin, uv.yMin);
        Vertex(Flip(item.BottomRight, height), uv.xMax, uv.yMin);
        Vertex(Flip(item.TopRight, height), uv.xMax, uv.yMax);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 at, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    void DrawText(in InterfaceDrawItem item, int height)
    {
        if (item.Lines is not { Count: > 0 } lines || !(item.FontPixels > 0))
        {
            return;
        }
        var size = item.FontPixels;
        var metrics = font.Metrics;
        var color = SceneRenderer.ToRaylib(item.Color);
        var glyphTop = metrics.GlyphTop(size);
        foreach (var line in lines)
        {
            // Whole pixels keep the strokes as sharp as the atlas allows.
            var pen = new Vector2(MathF.Round(line.TopLeft.X), MathF.Round(height - line.TopLeft.Y + glyphTop));
            foreach (var rune in line.Text.EnumerateRunes())
            {
                if (rune.Value != ' ')
                {
                    Raylib.DrawTextCodepoint(font.Font, rune.Value, pen, size, color);
                }
                pen.X += metrics.Advance(rune.Value, size);
            }
        }
    }

    /// <summary>A scissor box in window pixels, origin top-left.</summary>
    public readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public bool Empty => Width <= 0 || Height <= 0;
    }
}
