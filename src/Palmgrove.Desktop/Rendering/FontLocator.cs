/*
 * Runs fc-match to turn a font family into a file path, and checks that the file exists before
 * returning it. The failures handled here come back as null with a reason, which DesktopFont.Load
 * logs before it uses Raylib's font.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Palmgrove.Desktop.Rendering;

/// <summary>Finds the interface font's file through fontconfig.</summary>
internal static class FontLocator
{
    public const string Family = "DejaVu Sans";

    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>The file fontconfig picks for <paramref name="family"/>, or null with the reason.</summary>
    public static string? Find(string family, out string? problem)
    {
        // Each argument is passed on its own, so the space in "DejaVu Sans" needs no quoting.
        var start = new ProcessStartInfo("fc-match")
        {
            ArgumentList = { "-f", "%{file}", family },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                problem = "fc-match did not start";
                return null;
            }
            // The read starts without blocking, so the wait below can time out; a synchronous
            // ReadToEnd would first wait for the output to close.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill();
                problem = $"fc-match did not answer within {Timeout.TotalSeconds} s";
                return null;
            }
            var file = output.GetAwaiter().GetResult().Trim();
            // The first failed check gives the reason; null means that all three passed.
            problem = process.ExitCode != 0 ? $"fc-match exited with {process.ExitCode}"
                : file.Length == 0 ? "fc-match knows no font"
                : !File.Exists(file) ? $"fc-match named {file}, which does not exist"
                : null;
            return problem is null ? file : null;
        }
        catch (Win32Exception ex)
        {
            // Process.Start throws this when the executable isn't found.
            problem = "fc-match can't be run (apt-get install fontconfig fonts-dejavu-core): " + ex.Message;
            return null;
        }
    }
}
