using Palmgrove.Content;
using Palmgrove.Platform.Device;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop;

/// <summary>The game executable: reads the options, makes the device's World and runs its frame loop.</summary>
internal static class Program
{
    /// <summary>Exit code for a bad command line or environment value.</summary>
    public const int UsageError = 2;

    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, Environment.GetEnvironmentVariable, CommandLine.DefaultDataDir(), out var options, out var error))
        {
            Console.Error.WriteLine($"palmgrove: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var scenes = GameScenes.Build();
        var start = options.Scene ?? GameScenes.FirstScene;
        if (!scenes.Contains(start))
        {
            Console.Error.WriteLine($"palmgrove: --scene: there is no scene '{start}'; the scenes are: {string.Join(", ", scenes.Names)}.");
            return UsageError;
        }

        using var stop = new StopSignals(Console.WriteLine);

        // Before the first frame: sign-in at start needs the services to answer.
        var cloud = EmbeddedCloud.FindOrStartAsync(options.Cloud, options.DataDir, Console.WriteLine).GetAwaiter().GetResult();
        var world = new World(new WorldOptions
        {
            Name = "desktop",
            DataPath = options.DataDir,
            Scenes = scenes,
            ConsoleLog = true,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        });
        CloudServices.Configure(world, new CloudSettings { BaseAddress = cloud.Address });
        world.Device.Gallery = new DesktopPictureGallery(options.Pictures ?? DesktopPictureGallery.DefaultPicturesFolder());
        if (options.GoogleAccount is { } account)
        {
            GoogleSignIn.Of(world).InstallChooser(new ConfiguredGoogleAccount(account));
        }
        // Looked at every second off the frame, so the no-internet panel comes within its 5 s.
        using var probe = new CloudHealthProbe(cloud.Address, options.CutNetwork);
        using var reachability = options.AssumeConnected ? null : ReachabilityWatch.Start(world, probe, TimeSpan.FromSeconds(1));
        try
        {
            world.Scenes.Load(start);
            return options.Headless ? HeadlessLoop.Run(world, options, stop.Token) : WindowLoop.Run(world, options, stop.Token);
        }
        finally
        {
            world.Dispose();
            cloud.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
