/*
 * Checks how CommandLine.TryParse combines arguments, environment variables and defaults into
 * options, and which message it gives when it refuses them. Each row is written as two short
 * strings, which Args and Environment turn into the argument array and the variable lookup that
 * the parser takes. The real environment of the machine is not consulted for these lookups, so
 * variables set there can't change a result.
 */
namespace Palmgrove.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Only compared as text; the tests create nothing at this path.
    /// </summary>
    const string DefaultDataDir = "/home/player/.local/share/Palmgrove";

    /// <summary>
    /// Turns "A=1;B=2" into a lookup that gives null for a name that isn't listed. Only the first
    /// equals sign splits, so a value may contain more of them. "PALMGROVE_WINDOW=" gives an empty
    /// string, not null, and a name given twice throws.
    /// </summary>
    static Func<string, string?> Environment(string settings)
    {
        var values = settings.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        return name => values.GetValueOrDefault(name);
    }

    /// <summary>
    /// Splits at every space, so an argument can't contain one. A value such as "ana lopez"
    /// therefore has to come through the environment string.
    /// </summary>
    static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Between them the rows cover both spellings, "--frames 5" and "--frames=5", a window size
    /// with a capital X, and an empty variable, which leaves the default 1280x720. Where both
    /// sources set a value the command line wins: --frames 9 beats PALMGROVE_FRAMES=3.
    /// </summary>
    [Theory]
    // command line | environment | data dir | scene | window | headless | frames | screenshot | help
    [InlineData("", "", DefaultDataDir, null, "1280x720", false, null, null, false)]
    [InlineData("--data-dir /tmp/d --scene Test/Primitives --window 640x360 --frames 20 --screenshot shot.png", "", "/tmp/d", "Test/Primitives", "640x360", false, 20, "shot.png", false)]
    [InlineData("--frames=5 --window=800X600 --headless", "", DefaultDataDir, null, "800x600", true, 5, null, false)]
    [InlineData("--help", "", DefaultDataDir, null, "1280x720", false, null, null, true)]
    [InlineData("", "PALMGROVE_DATA_DIR=/srv/d;PALMGROVE_SCENE=Placeholder;PALMGROVE_HEADLESS=yes;PALMGROVE_FRAMES=3", "/srv/d", "Placeholder", "1280x720", true, 3, null, false)]
    [InlineData("--scene Test/Primitives --frames 9", "PALMGROVE_SCENE=Placeholder;PALMGROVE_FRAMES=3;PALMGROVE_HEADLESS=0", DefaultDataDir, "Test/Primitives", "1280x720", false, 9, null, false)]
    [InlineData("--cloud http://127.0.0.1:8080", "PALMGROVE_WINDOW=", DefaultDataDir, null, "1280x720", false, null, null, false)]
    public void ReadsOptionsWithTheCommandLineOverTheEnvironment(string line, string environment, string dataDir, string? scene, string window, bool headless, int? frames, string? screenshot, bool help)
    {
        // The parser's error is passed as the assertion's message, so a row that fails to parse
        // says why.
        Assert.True(CommandLine.TryParse(Args(line), Environment(environment), DefaultDataDir, out var options, out var error), error);
        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(scene, options.Scene);
        Assert.Equal(window, $"{options.WindowWidth}x{options.WindowHeight}");
        Assert.Equal(headless, options.Headless);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.Screenshot);
        Assert.Equal(help, options.Help);
    }

    /// <summary>
    /// Off unless asked for. The third row shows that the option can also switch it off again:
    /// "--fixed-step=0" wins over a variable set to 1.
    /// </summary>
    [Theory]
    [InlineData("--frames 960 --fixed-step", "", true)]
    [InlineData("", "PALMGROVE_FIXED_STEP=yes", true)]
    [InlineData("--fixed-step=0", "PALMGROVE_FIXED_STEP=1", false)]
    [InlineData("--frames 9", "", false)]
    public void TheFixedStepIsOptedInto(string line, string environment, bool fixedStep)
    {
        Assert.True(CommandLine.TryParse(Args(line), Environment(environment), DefaultDataDir, out var options, out var error), error);
        Assert.Equal(fixedStep, options.FixedStep);
    }

    /// <summary>
    /// The start belongs to the cut and the end does not: with 2.5-8, second 2.5 is covered and 7.9
    /// still is, while 8 is not.
    /// </summary>
    [Fact]
    public void ACutOfTheNetworkCoversItsSecondsOnly()
    {
        Assert.True(CommandLine.TryParse(Args("--cut-network 2.5-8"), Environment(""), DefaultDataDir, out var options, out var error), error);
        var cut = options.CutNetwork!;
        Assert.Equal((false, true, true, false), (cut.Covers(TimeSpan.FromSeconds(2)), cut.Covers(TimeSpan.FromSeconds(2.5)), cut.Covers(TimeSpan.FromSeconds(7.9)), cut.Covers(TimeSpan.FromSeconds(8))));
    }

    /// <summary>
    /// A message names the source the bad value came from: the option, or the variable when it was
    /// set there. Rules between options are checked on the combined result, so the last row is
    /// refused with "--screenshot needs a window" although all its values come from variables.
    /// </summary>
    [Theory]
    [InlineData("--cut-network 20-10", "", "--cut-network: '20-10' is not FROM-TO in seconds")]
    [InlineData("--cut-network 5", "", "--cut-network: '5' is not FROM-TO in seconds")]
    [InlineData("--frames 0", "", "--frames: '0' is not a whole number")]
    [InlineData("--frames -3", "", "--frames: '-3' is not a whole number")]
    [InlineData("--frames", "", "--frames needs a value")]
    [InlineData("", "PALMGROVE_GOOGLE_ACCOUNT=ana lopez", "PALMGROVE_GOOGLE_ACCOUNT: 'ana lopez' is not an account name")]
    [InlineData("--google-account a@b@c", "", "--google-account: 'a@b@c' is not an account name")]
    [InlineData("--window 1280", "", "--window: '1280' is not a window size")]
    [InlineData("--window 0x720", "", "is not a window size")]
    [InlineData("--window 99999x720", "", "is not a window size")]
    [InlineData("--cloud ftp://host", "", "--cloud: 'ftp://host' is not an http or https address")]
    [InlineData("--colud http://x", "", "unknown option '--colud'")]
    [InlineData("extra", "", "unexpected argument 'extra'")]
    [InlineData("--headless --frames 2 --screenshot a.png", "", "--screenshot needs a window")]
    [InlineData("--screenshot a.png", "", "--screenshot needs --frames")]
    [InlineData("", "PALMGROVE_FRAMES=many", "PALMGROVE_FRAMES: 'many' is not a whole number")]
    [InlineData("", "PALMGROVE_HEADLESS=maybe", "PALMGROVE_HEADLESS: 'maybe' is not one of")]
    [InlineData("", "PALMGROVE_HEADLESS=1;PALMGROVE_SCREENSHOT=a.png;PALMGROVE_FRAMES=1", "--screenshot needs a window")]
    public void BadValuesAreRefusedWithTheirName(string line, string environment, string expected)
    {
        Assert.False(CommandLine.TryParse(Args(line), Environment(environment), DefaultDataDir, out _, out var error));
        // Looks for a part of the message only, which lets some rows leave out the option's name
        // or the end of a longer text.
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The variable is PALMGROVE_ plus the option without its leading dashes, in capitals and with
    /// underscores for hyphens: --data-dir gives PALMGROVE_DATA_DIR. The help has to list it under
    /// that same name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "PALMGROVE_DATA_DIR")]
    [InlineData("--screenshot", "PALMGROVE_SCREENSHOT")]
    public void EnvironmentNamesFollowTheOptions(string option, string variable)
    {
        Assert.Equal(variable, CommandLine.EnvironmentName(option));
        Assert.Contains(variable, CommandLine.Usage, StringComparison.Ordinal);
    }

    // Esc gives back a locked cursor and never ends the game; the help must not send a player hunting for a quit key.
    [Fact]
    public void TheHelpSaysEscReleasesTheCursorAndClosingTheWindowQuits()
    {
        // These are exact phrases from the help text, so rewording the help means changing them
        // here as well.
        Assert.Contains("Esc releases the mouse cursor", CommandLine.Usage, StringComparison.Ordinal);
        Assert.Contains("closing the window quits", CommandLine.Usage, StringComparison.Ordinal);
        Assert.DoesNotContain("Esc quits", CommandLine.Usage, StringComparison.Ordinal);
    }
}
