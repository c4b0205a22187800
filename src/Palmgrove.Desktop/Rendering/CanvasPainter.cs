using System.Numerics;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// Paints the interface's draw list over the cameras' views, back to front: quads in a colour or with a
/// texture area, and texts glyph by glyph at the advances the layout measured. Elements of world-space
/// canvases are tested against the depth the cameras left, so scene geometry in front of a tag hides it;
/// they write no depth, as the list's order already layers them. The list counts y up from the bottom;
/// Raylib counts down from the top, so every point is flipped here. Main thread, window open.
/// </summary>
internal sealed class CanvasPainter(DesktopFont font)
{
    bool depthTested;
    Matrix4x4 flatProjection;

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
                float? depth = item.Depth is { } d ? RaylibSpace.WindowDepth(d.Distance, d.NearClip, d.FarClip) : null;
                SetDepthTested(depth is not null, height);
                if (item.Kind == InterfaceDrawKind.Text)
                {
                    DrawText(item, height, depth);
                }
                else
                {
                    DrawQuad(item, height, gpu, depth);
                }
            }
        }
        finally
        {
            if (scissor is not null)
            {
                Raylib.EndScissorMode();
            }
            SetDepthTested(false, height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    // Depth testing and the projection that gives flat vertices a depth go on and off between batches.
    void SetDepthTested(bool on, int height)
    {
        if (on == depthTested)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            flatProjection = Rlgl.GetMatrixProjection();
            Rlgl.SetMatrixProjection(RaylibSpace.FlatProjection(Raylib.GetScreenWidth(), height));
            Rlgl.EnableDepthTest();
            Rlgl.DisableDepthMask();
        }
        else
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(flatProjection);
        }
        depthTested = on;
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

    static void DrawQuad(in InterfaceDrawItem item, int height, GpuResources gpu, float? depth)
    {
        var textured = item.Texture is { } t && t;
        if (textured && item.Texture is RenderTexture target && !gpu.TryGetTarget(target, out _))
        {
            // Nothing rendered into it yet: its picture is still transparent.
            return;
        }
        var texture = textured ? gpu.TextureId(item.Texture!) : Rlgl.GetTextureIdDefault();
        // Without a texture the default one is a single white texel: any coordinate gives the plain colour.
        var uv = textured ? item.Uv : new Rect(0, 0, 1, 1);
        var c = SceneRenderer.ToRaylib(item.Color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Textures are uploaded bottom row first, so v grows upwards like our y.
        Vertex(Flip(item.TopLeft, height), uv.xMin, uv.yMax, depth);
        Vertex(Flip(item.BottomLeft, height), uv.xMin, uv.yMin, depth);
        Vertex(Flip(item.BottomRight, height), uv.xMax, uv.yMin, depth);
        Vertex(Flip(item.TopRight, height), uv.xMax, uv.yMax, depth);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Without a depth Raylib layers flat drawing itself; with one the vertex stands at it (see FlatProjection).
    static void Vertex(Vector2 at, float u, float v, float? depth)
    {
        Rlgl.TexCoord2f(u, v);
        if (depth is { } d)
        {
            Rlgl.Vertex3f(at.X, at.Y, -d);
        }
        else
        {
            Rlgl.Vertex2f(at.X, at.Y);
        }
    }

    void DrawText(in InterfaceDrawItem item, int height, float? depth)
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
                    DrawGlyph(rune.Value, pen, size, color, depth);
                }
                pen.X += metrics.Advance(rune.Value, size);
            }
        }
    }

    // One glyph of the atlas as a textured quad, its pen at the top-left of the line; the atlas keeps a padding
    // of empty pixels round each glyph so filtering doesn't bleed, and the quad takes it along.
    void DrawGlyph(int codepoint, Vector2 pen, float size, Raylib_cs.Color color, float? depth)
    {
        var atlas = font.Font;
        var glyph = Raylib.GetGlyphInfo(atlas, codepoint);
        var source = Raylib.GetGlyphAtlasRec(atlas, codepoint);
        var scale = size / atlas.BaseSize;
        var padding = atlas.GlyphPadding;
        var left = pen.X + ((glyph.OffsetX - padding) * scale);
        var top = pen.Y + ((glyph.OffsetY - padding) * scale);
        var width = (source.Width + (2 * padding)) * scale;
        var height = (source.Height + (2 * padding)) * scale;
        var texture = atlas.Texture;
        var u0 = (source.X - padding) / texture.Width;
        var v0 = (source.Y - padding) / texture.Height;
        var u1 = (source.X + source.Width + padding) / texture.Width;
        var v1 = (source.Y + source.Height + padding) / texture.Height;

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        // The atlas is stored top row first, so v grows downwards like Raylib's y.
        Vertex(new Vector2(left, top), u0, v0, depth);
        Vertex(new Vector2(left, top + height), u0, v1, depth);
        Vertex(new Vector2(left + width, top + height), u1, v1, depth);
        Vertex(new Vector2(left + width, top), u1, v0, depth);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A scissor box in window pixels, origin top-left.</summary>
    public readonly record struct Scissor(int X, int Y, int Width, int Height)
    {
        public bool Empty => Width <= 0 || Height <= 0;
    }
}
