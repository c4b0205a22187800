using System.Runtime.InteropServices;

namespace Palmgrove.Desktop.Rendering;

/// <summary>What the window's OpenGL context runs on, read once it is current.</summary>
internal static partial class GraphicsDriver
{
    const uint Renderer = 0x1F01;

    /// <summary>The driver's renderer string (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or empty when it can't be read.</summary>
    public static string RendererName()
    {
        try
        {
            return Marshal.PtrToStringAnsi(GetString(Renderer)) ?? string.Empty;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// Whether <paramref name="renderer"/> names a rasteriser that runs on the CPU (Mesa's llvmpipe, softpipe or
    /// SWR, Microsoft's GDI one): there every sample of a multisampled frame costs the processor.
    /// </summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swr", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Equals("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Opens a connection of our own to the X display, so that closing the window and opening it again doesn't
    /// leave the server without clients: Xvfb (and X servers started without -noreset) reset then and refuse
    /// the next connection for a moment. Zero where there is no X display.
    /// </summary>
    public static nint HoldDisplay()
    {
        try
        {
            return OpenDisplay(0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Closes a connection <see cref="HoldDisplay"/> opened.</summary>
    public static void ReleaseDisplay(nint display)
    {
        if (display != 0)
        {
            _ = CloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
