using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// Text over the cameras' views: the scene's <see cref="OverlayText"/>s, the frame statistics (F3, with
/// where the frame goes: <see cref="FrameSections"/>) and
/// the key help (F1). Raylib counts screen y downwards; our normalised positions count upwards.
/// </summary>
internal sealed class Overlay : IDisposable
{
    const float Spacing = 0f;

    readonly Font font;
    readonly FrameSections sections;

    public Overlay(DesktopFont font, FrameSections sections)
    {
        ArgumentNullException.ThrowIfNull(font);
        this.font = font.Font;
        this.sections = sections;
    }

    public bool ShowHelp { get; set; }

    public bool ShowStatistics { get; set; }

    /// <summary>Reads the overlay keys (after the frame's input events were polled).</summary>
    public void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            ShowHelp = !ShowHelp;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            ShowStatistics = !ShowStatistics;
        }
    }

    public void Draw(World world, GpuResources gpu)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        foreach (var text in world.Objects.FindComponents<OverlayText>(false))
        {
            if (text.isActiveAndEnabled && !string.IsNullOrEmpty(text.text))
            {
                var size = Math.Max(1f, text.size * height);
                var line = Printable(text.text);
                var extent = Raylib.MeasureTextEx(font, line, size, Spacing);
                var centre = new Vector2(text.position.X * width, (1f - text.position.Y) * height);
                var corner = centre - (extent / 2f);
                // A soft shadow keeps light text readable over a light sky.
                Raylib.DrawTextEx(font, line, corner + new Vector2(size * 0.04f), size, Spacing, new Raylib_cs.Color(0, 0, 0, 110));
                Raylib.DrawTextEx(font, line, corner, size, Spacing, SceneRenderer.ToRaylib(text.color));
            }
        }

        const float LineSize = 18f;
        if (ShowStatistics)
        {
            var stats = world.Log.Statistics;
            string[] lines =
            [
                string.Create(CultureInfo.InvariantCulture, $"{stats.FramesPerSecond:F1} fps   {stats.MeanFrameMilliseconds:F2} ms a frame"),
                string.Create(CultureInfo.InvariantCulture, $"{stats.LiveObjects} objects   {gpu.MeshCount} meshes   {gpu.TextureCount} textures on the GPU"),
                string.Create(CultureInfo.InvariantCulture, $"scene {world.Scenes.ActiveScene.name}   {width}x{height}"),
                .. sections.Lines(),
            ];
            DrawPanel(lines, new Vector2(10, 10), LineSize);
        }
        if (ShowHelp)
        {
            var lines = DesktopInputMapping.HelpLines;
            var widest = lines.Max(l => Raylib.MeasureTextEx(font, l, LineSize, Spacing).X);
            var panel = new Vector2(MathF.Max(10, (width - widest) / 2f), height / 2f - (lines.Count * LineSize * 1.3f / 2));
            DrawPanel(lines, panel, LineSize);
        }
    }

    void DrawPanel(IReadOnlyList<string> lines, Vector2 corner, float lineSize)
    {
        var widest = lines.Max(l => Raylib.MeasureTextEx(font, l, lineSize, Spacing).X);
        var lineStep = lineSize * 1.3f;
        Raylib.DrawRectangleV(corner - new Vector2(8), new Vector2(widest + 16, (lines.Count * lineStep) + 12), new Raylib_cs.Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++)
        {
            Raylib.DrawTextEx(font, lines[i], corner + new Vector2(0, i * lineStep), lineSize, Spacing, new Raylib_cs.Color(240, 240, 240, 255));
        }
    }

    // Texts are plain: control characters (line breaks included) are dropped.
    static string Printable(string text) => string.Concat(text.Where(static c => !char.IsControl(c)));

    public void Dispose()
    {
        // The font belongs to the window's devices.
    }
}
