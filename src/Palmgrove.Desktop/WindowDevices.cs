using Palmgrove.Desktop.Audio;
using Palmgrove.Desktop.Input;
using Palmgrove.Desktop.Rendering;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop;

/// <summary>
/// What the open window lends the World: its font (and the font's metrics for the interface's layout),
/// keyboard, mouse and gamepad as input, the audio device, the GPU for off-screen rendering, and the
/// painter of the canvases. Made after
/// the window opened, disposed before it closes.
/// </summary>
internal sealed class WindowDevices : IDisposable
{
    readonly IAudioOutput audio;

    WindowDevices(DesktopFont font, IAudioOutput audio)
    {
        Font = font;
        this.audio = audio;
        Canvases = new CanvasPainter(font);
    }

    public DesktopFont Font { get; }

    public CanvasPainter Canvases { get; }

    public static WindowDevices Attach(World world, SceneRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(renderer);
        RenderingSystem.Of(world).Device = new RaylibRenderDevice(renderer);
        var font = DesktopFont.Load(world.Log);
        // Texts laid out from now on wrap where the drawn glyphs end.
        InterfaceSystem.Of(world).FontMetrics = font.Metrics;
        var input = InputState.Of(world);
        input.Source = new RaylibInputSource(input);
        var audio = RaylibAudioOutput.Open(world.Log);
        AudioSystem.Of(world).Output = audio;
        return new WindowDevices(font, audio);
    }

    public void Dispose()
    {
        (audio as IDisposable)?.Dispose();
        Font.Dispose();
    }
}
