/*
 * Measures two ways into the game against one loopback cloud, with all data under one temporary
 * folder. RunAsync first has Launch start the built game as a child process several times on the
 * same data folder, timing how long the first picture takes to appear. ReturningPlayerToCamp then
 * works inside this process: one World prepares the player's saved state, and a second one on the
 * same data folder is timed from the first scene to the camp. StepUntil and Until drive those
 * Worlds while scenes change and cloud answers arrive.
 */
using System.Diagnostics;
using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Content;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// Start-up against a cloud of its own on loopback. startup_ms: from launching the desktop game (built in Release)
/// to its first drawn frame of the first scene, the content bundle already on the computer (the median of a few
/// launches, on DISPLAY or an Xvfb of its own). returning_camp_ms: a returning player's way from the first scene
/// through the title screen and the loading screen to the camp, on the real clock headless, and that less the 6 s the
/// loading screen prescribes.
/// </summary>
internal static class StartupBenchmark
{
    /// <summary>
    /// Odd, so the sorted list has a true middle: times[5 / 2] is times[2], the third of five.
    /// </summary>
    const int Launches = 5;

    // The loading screen's bar after 4 s and the next scene 2 s later.
    const double LoadingWaitsMs = (Palmgrove.Game.Boot.gameManager.BarDelay + Palmgrove.Game.Boot.gameManager.LoadDelay) * 1000;

    public static int Run(IReadOnlyList<string> args) => RunAsync(args).GetAwaiter().GetResult();

    static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-bench-startup-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so everything below must take the address from
        // server.BaseAddress.
        await using var server = await CloudServer.StartAsync(new CloudServerOptions { DataDirectory = Path.Combine(folder, "cloud"), Url = "http://127.0.0.1:0" });
        try
        {
            // Looked for before a display is opened or a process started, so a missing build ends
            // the run early with a hint.
            var game = GameDll();
            if (game is null)
            {
                Console.Error.WriteLine("startup: build src/Palmgrove.Desktop in Release first (dotnet build -c Release).");
                return 1;
            }
            using var display = Display.Open();
            var data = Path.Combine(folder, "launch");
            // The first launch brings the bundle onto the computer; the measured ones find it there.
            await Launch(game, display.Name, data, server.BaseAddress, frames: 30);
            // Without the kept bundle, the measured launches would not start from the state the
            // figure is meant for, so the run stops instead of printing a misleading time.
            if (!File.Exists(Path.Combine(data, "bundles", "assetbundles", "bigassets", "v1", "bundle.zip")))
            {
                Console.Error.WriteLine("startup: the first launch did not keep the content bundle.");
                return 1;
            }
            var times = new List<double>();
            for (var i = 0; i < Launches; i++)
            {
                times.Add(await Launch(game, display.Name, data, server.BaseAddress, frames: 1));
            }
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launches: {Launches} count"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_ms: {times[Launches / 2]:0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_min_ms: {times[0]:0} ms"));

            var (camp, frames) = await ReturningPlayerToCamp(Path.Combine(folder, "returning"), server.BaseAddress);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"returning_camp_total_ms: {camp:0} ms"));
            // The waits come from the game's own constants, so this figure follows when they
            // change. With 6,000 ms of waits, a total of 7,400 ms prints as 1,400.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"returning_camp_beyond_waits_ms: {camp - LoadingWaitsMs:0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"returning_camp_frames: {frames} count"));
            return 0;
        }
        finally
        {
            // An IOException from the clean-up is dropped so that a leftover folder cannot replace
            // the benchmark's result or hide an earlier exception.
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // Milliseconds from the process start to the first frame's picture on disk.
    static async Task<double> Launch(string game, string display, string data, Uri cloud, int frames)
    {
        // A fresh name for each launch, so the file can exist only once this launch has written
        // it. It lies beside the data folder, not in it.
        var picture = Path.Combine(data, "..", "first-" + Guid.NewGuid().ToString("N") + ".png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { game, "--data-dir", data, "--cloud", cloud.ToString(), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", picture })
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        // Started before the process, so creating the process and loading the runtime are part of
        // the time.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Both redirected streams are read while the game runs; otherwise a full pipe could block
        // the game and the wait below would not end.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Polls about every 2 ms, which limits how finely the time is known. The exit check ends
        // the wait when the game stops without drawing.
        while (!File.Exists(picture) && !process.HasExited)
        {
            await Task.Delay(2);
        }
        // Read before waiting for the exit, so the game's shutdown is not counted.
        var elapsed = clock.Elapsed.TotalMilliseconds;
        await process.WaitForExitAsync();
        await Task.WhenAll(output, errors);
        // The loop may have ended because the process exited, so the picture is checked again; the
        // game's own output goes into the exception to show why.
        if (!File.Exists(picture))
        {
            throw new InvalidOperationException("The game drew no frame:\n" + await output + await errors);
        }
        File.Delete(picture);
        return elapsed;
    }

    static async Task<(double Ms, int Frames)> ReturningPlayerToCamp(string data, Uri cloud)
    {
        // The player of an earlier run: signed in, onboarding over, the bundle kept.
        using (var before = NewWorld(data, cloud))
        {
            using (before.Enter())
            {
                before.Scenes.Load(GameScenes.FirstScene);
            }
            // Signing in waits until the intro scene is active, the place where a player without
            // saved data arrives.
            await StepUntil(before, () => SceneManager.GetActiveScene().name == IntroScene.Name);
            await Until(before, () => CloudServices.Current.Auth.SignInAnonymouslyAsync());
            using (before.Enter())
            {
                PlayerPrefs.SetInt("Tilbo", 2);
                PlayerPrefs.SetInt("Pirra", 2);
                // Saved before this World is disposed: the timed World shares only the data folder
                // and the cloud with it.
                PlayerPrefs.Save();
            }
        }

        using var world = NewWorld(data, cloud);
        var clock = Stopwatch.StartNew();
        using (world.Enter())
        {
            world.Scenes.Load(GameScenes.FirstScene);
        }
        // The saved state should lead to the title screen this time; if it does not, StepUntil
        // throws after a minute and no camp figure is printed.
        var frames = await StepUntil(world, () => SceneManager.GetActiveScene().name == TitleScreenScene.Name);
        using (world.Enter())
        {
            // Single throws if the scene holds no such button or more than one, so a changed title
            // screen stops the benchmark here.
            world.Objects.AllObjects.Single(o => o.name == "Camp Button").GetComponent<Button>()!.onClick.Invoke();
        }
        // Steps from both stretches are added up, while the one clock runs on across the button
        // press.
        frames += await StepUntil(world, () => SceneManager.GetActiveScene().name == CampScene.Name);
        return (clock.Elapsed.TotalMilliseconds, frames);
    }

    static World NewWorld(string data, Uri cloud)
    {
        var world = new World(new WorldOptions { Name = "returning", DataPath = data, Scenes = GameScenes.Build(), FileLog = false });
        CloudServices.Configure(world, new CloudSettings { BaseAddress = cloud });
        return world;
    }

    // Frames on the real clock, as the window steps them, with the loopback answers coming in between.
    static async Task<int> StepUntil(World world, Func<bool> reached)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        // Counting starts at 1, so the value returned is the number of steps made, including the
        // one after which the condition held.
        for (var frame = 1; clock.Elapsed < TimeSpan.FromMinutes(1); frame++)
        {
            var now = clock.Elapsed;
            // Each step gets the real time since the previous one, so waits inside the game last
            // as long as they would for a player.
            world.Step((float)(now - last).TotalSeconds);
            last = now;
            using (world.Enter())
            {
                if (reached())
                {
                    return frame;
                }
            }
            await Task.Delay(1);
        }
        throw new TimeoutException("The scene did not come within a minute.");
    }

    static async Task Until<T>(World world, Func<Task<T>> flow)
    {
        Task<T> task;
        using (world.Enter())
        {
            var previous = SynchronizationContext.Current;
            // The flow starts with the World's own context current, so its awaits resume there.
            // The old context is put back at once, which keeps this method's own awaits off the
            // World.
            SynchronizationContext.SetSynchronizationContext(world.Tasks);
            task = flow();
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        // The World has to be stepped while the task is open, since the flow's continuations are
        // posted to it; simply awaiting the task could wait forever.
        while (!task.IsCompleted)
        {
            world.Step(1f / 60f);
            await Task.Delay(1);
        }
        // Already complete at this point; awaiting it rethrows the exception if the flow failed.
        await task;
    }

    /// <summary>
    /// Climbs from the benchmark's own output folder towards the root and takes the first parent
    /// that holds the Release build, so the working directory does not matter. Null means no parent
    /// had it.
    /// </summary>
    static string? GameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var dll = Path.Combine(dir.FullName, "src", "Palmgrove.Desktop", "bin", "Release", "net10.0", "Palmgrove.Desktop.dll");
            if (File.Exists(dll))
            {
                return dll;
            }
        }
        return null;
    }
}
