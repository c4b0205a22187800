/*
 * Turns the launch arguments and their environment counterparts into one validated DesktopOptions
 * record or a one-line error, and composes the help text. The Options table supplies the names,
 * the help and whether a value is expected. TryParse first gathers name, value and source entries,
 * the environment's before the arguments', then hands them in that order to Apply, which checks
 * each value and replaces the record with a copy that has one setting changed. Rules that span two
 * settings are checked once the whole list has been applied. No state is kept between calls.
 */
using System.Globalization;
using Palmgrove.Platform.Device;

namespace Palmgrove.Desktop;

/// <summary>
/// Reads <see cref="DesktopOptions"/> from the command line, over the PALMGROVE_* environment variables of
/// the same names (<c>--data-dir</c> is <c>PALMGROVE_DATA_DIR</c>); the command line wins. Values may follow
/// as the next argument or after '=' (<c>--frames=20</c>).
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// Inclusive limit for either side in TryParseSize; the --window error prints the same
    /// constant, so check and message stay in step.
    /// </summary>
    const int LargestWindowSide = 16384;

    /// <summary>
    /// A null Value marks a flag, which never takes the next argument; a non-null one is the
    /// placeholder shown in the help and in the "needs a value" error. A new entry that takes a
    /// value also needs its own case in Apply, because names without one are read there as
    /// switches.
    /// </summary>
    static readonly (string Name, string? Value, string Help)[] Options =
    [
        ("--data-dir", "DIR", "device files, preferences and logs (default ~/.local/share/Palmgrove)"),
        ("--cloud", "URL", "address of the hosted services (default: the embedded ones)"),
        ("--scene", "NAME", "the scene to start in (default: the game's first scene)"),
        ("--window", "WxH", "window size in pixels (default 1280x720; the window is resizable)"),
        ("--headless", null, "no window: run the same frame loop on the game clock"),
        ("--frames", "N", "stop after N frames"),
        ("--fixed-step", null, "in the window, every frame advances the game 1/60 s without waiting for the screen; one frame in 60 and the last are drawn"),
        ("--screenshot", "FILE", "write a PNG of the last frame (needs a window and --frames)"),
        ("--pictures", "DIR", "the pictures folder whose Palmgrove folder is the gallery for screenshots (default: the user's, e.g. ~/Pictures)"),
        ("--google-account", "NAME", "the Google account this computer offers at sign-in (default: none, no Google sign-in)"),
        ("--cut-network", "FROM-TO", "tests: the connection counts as lost from FROM to TO seconds after launch (e.g. 10-20)"),
        ("--assume-connected", null, "tests: the connection always counts as there, cloud or not (no no-internet panel)"),
        ("--help", null, "show this help"),
    ];

    /// <summary>The help text, listing every option and its environment variable.</summary>
    public static string Usage
    {
        get
        {
            var lines = new List<string> { "Usage: palmgrove [options]", string.Empty, "Options (each also readable from the environment variable shown):" };
            foreach (var (name, value, help) in Options)
            {
                var left = value is null ? name : $"{name} {value}";
                // Pads the option to 20 characters so the help texts line up; a longer one, such
                // as "--google-account NAME" with 21, is kept whole and pushes its help one column
                // right.
                lines.Add($"  {left,-20} {help}  [{EnvironmentName(name)}]");
            }
            lines.Add(string.Empty);
            lines.Add("Keys: F1 help, F3 frame statistics, Esc releases the mouse cursor; closing the window quits, and so do Ctrl+C and SIGTERM.");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>The environment variable that stands for <paramref name="option"/>: "--data-dir" → "PALMGROVE_DATA_DIR".</summary>
    public static string EnvironmentName(string option) => "PALMGROVE_" + option.TrimStart('-').Replace('-', '_').ToUpperInvariant();

    /// <summary>The data folder when none is given: the user's local data folder, ~/.local/share/Palmgrove on Linux.</summary>
    public static string DefaultDataDir()
    {
        // GetFolderPath returns an empty string when the system has no such folder; the temp
        // folder then stands in, so the result isn't a bare relative "Palmgrove".
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(local) ? Path.GetTempPath() : local, "Palmgrove");
    }

    /// <summary>Parses <paramref name="args"/> over the variables <paramref name="environment"/> yields; false with a one-line <paramref name="error"/> on a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, Func<string, string?> environment, string defaultDataDir, out DesktopOptions options, out string error)
    {
        // Assigned before any check because an out parameter must be set on every return. After a
        // failure it may hold some of the settings, so callers should use it only when the result
        // is true.
        options = new DesktopOptions { DataDir = defaultDataDir };
        // Order decides precedence: entries are applied first to last and a later one overwrites
        // an earlier one. With PALMGROVE_FRAMES=5 and "--frames 9 --frames 20", the result is 20.
        var given = new List<(string Name, string? Value, string Source)>();
        foreach (var (name, _, _) in Options)
        {
            var variable = EnvironmentName(name);
            // An empty variable counts as unset, so it reaches neither the value checks nor the
            // switch parser.
            if (environment(variable) is { Length: > 0 } value)
            {
                given.Add((name, value, variable));
            }
        }
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so "--data-dir=a=b" gives the name "--data-dir" and the
            // value "a=b". An argument without leading dashes stays whole and is reported as
            // unexpected.
            var name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            // The match is exact and case-sensitive: "--Frames" is unknown.
            var option = Array.FindIndex(Options, o => o.Name == name);
            if (option < 0)
            {
                error = arg.StartsWith('-') ? $"unknown option '{name}'." : $"unexpected argument '{arg}'.";
                return false;
            }
            string? value = null;
            if (equals > 0 && name != arg)
            {
                value = arg[(equals + 1)..];
            }
            else if (Options[option].Value is not null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{name} needs a value ({Options[option].Value}).";
                    return false;
                }
                // Takes the next argument whatever it looks like and steps past it: "--scene
                // --headless" names a scene "--headless". Flags don't come here, so in "--headless
                // 0" the 0 is an unexpected argument, while "--headless=0" works.
                value = args[++i];
            }
            given.Add((name, value, name));
        }

        // Each entry is checked, even one that a later entry overrides: PALMGROVE_FRAMES=0 fails
        // although --frames 20 follows. The source in the message tells which of the two to
        // correct.
        foreach (var (name, value, source) in given)
        {
            if (!Apply(ref options, name, value, out var problem))
            {
                error = $"{source}: {problem}";
                return false;
            }
        }
        // Tested on the final record, since the two settings may come from different sources: with
        // PALMGROVE_HEADLESS=1, adding --headless=0 makes --screenshot acceptable here.
        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs a window; it can't be used with --headless.";
            return false;
        }
        if (options.Screenshot is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N: the picture is taken of frame N.";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// On failure the options stay as they were and the problem names no source; TryParse puts that
    /// in front.
    /// </summary>
    static bool Apply(ref DesktopOptions options, string name, string? value, out string problem)
    {
        problem = string.Empty;
        switch (name)
        {
            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problem = "the data folder can't be empty.";
                    return false;
                }
                options = options with { DataDir = value };
                return true;
            case "--cloud":
                if (!Application.IsWebAddress(value))
                {
                    problem = $"'{value}' is not an http or https address.";
                    return false;
                }
                options = options with { Cloud = new Uri(value!) };
                return true;
            case "--pictures":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problem = "the pictures folder can't be empty.";
                    return false;
                }
                options = options with { Pictures = value };
                return true;
            case "--scene":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problem = "the scene name can't be empty.";
                    return false;
                }
                options = options with { Scene = value };
                return true;
            case "--window":
                if (!TryParseSize(value, out var width, out var height))
                {
                    problem = $"'{value}' is not a window size like 1280x720 (each side 1..{LargestWindowSide}).";
                    return false;
                }
                options = options with { WindowWidth = width, WindowHeight = height };
                return true;
            case "--frames":
                // NumberStyles.None admits digits only, so "-5", "+5" and " 5" fail, as does a
                // number too large for an int.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    problem = $"'{value}' is not a whole number of frames of at least 1.";
                    return false;
                }
                options = options with { Frames = frames };
                return true;
            case "--screenshot":
                if (string.IsNullOrWhiteSpace(value))
                {
                    problem = "the screenshot file name can't be empty.";
                    return false;
                }
                options = options with { Screenshot = value };
                return true;
            case "--google-account":
                if (!IsAccountName(value))
                {
                    problem = $"'{value}' is not an account name (1 to 64 letters, digits and . _ - + @, one @ at most).";
                    return false;
                }
                // Trimmed again because IsAccountName checks the trimmed name; null can't get
                // here, as it counts as empty there and fails the length test.
                options = options with { GoogleAccount = value!.Trim() };
                return true;
            case "--cut-network":
                if (!NetworkCut.TryParse(value, out var cut))
                {
                    problem = $"'{value}' is not FROM-TO in seconds, FROM below TO (e.g. 10-20).";
                    return false;
                }
                options = options with { CutNetwork = cut };
                return true;
            default:
                // The flags: on the command line they stand alone; in the environment they say yes or no.
                if (!TryParseSwitch(value, out var on))
                {
                    problem = $"'{value}' is not one of 1, 0, true, false, yes, no.";
                    return false;
                }
                // The last arm stands for --help, the one flag not named above it; a new flag
                // needs its own arm or it would switch the help on.
                options = name switch
                {
                    "--headless" => options with { Headless = on },
                    "--fixed-step" => options with { FixedStep = on },
                    "--assume-connected" => options with { AssumeConnected = on },
                    _ => options with { Help = on },
                };
                return true;
        }
    }

    // The names the services' identity page issues tokens for.
    static bool IsAccountName(string? value)
    {
        var name = value?.Trim() ?? string.Empty;
        return name.Length is >= 1 and <= 64
            && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+' or '@')
            && name.Count(c => c == '@') <= 1;
    }

    static bool TryParseSize(string? value, out int width, out int height)
    {
        width = height = 0;
        // Exactly two parts are required: "1280x720" passes, "1280" and "1280x720x2" don't. Spaces
        // around the x fail too, as the numbers may hold digits only.
        var parts = (value ?? string.Empty).Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= LargestWindowSide
            && height is >= 1 and <= LargestWindowSide;
    }

    static bool TryParseSwitch(string? value, out bool on)
    {
        // Upper-casing with the invariant culture keeps "true" or "yes" matching under any system
        // language, and surrounding spaces are dropped.
        switch (value?.Trim().ToUpperInvariant())
        {
            // Null means the flag stood alone on the command line, which turns it on. An empty
            // text, as from "--headless=", is not null and is rejected.
            case null or "1" or "TRUE" or "YES":
                on = true;
                return true;
            case "0" or "FALSE" or "NO":
                on = false;
                return true;
            default:
                on = false;
                return false;
        }
    }
}
