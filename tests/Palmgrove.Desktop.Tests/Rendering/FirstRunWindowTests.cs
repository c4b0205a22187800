using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Palmgrove.Content.Scenes;

namespace Palmgrove.Desktop.Tests.Rendering;

// A new player's first run in the window against a cloud of its own, played with clicks and keys (the bundle, the
// intro, the name, the character editor, the title screen), and the next run without network: the screens are
// followed by the lines the window prints as each one opens.
public sealed class FirstRunWindowTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    // Screen points of 1280 x 720, from the top: the name question's field and Save, the editor's Back.
    static readonly (int X, int Y) NameField = (950, 258);
    static readonly (int X, int Y) SaveButton = (1080, 340);
    static readonly (int X, int Y) EditorBack = (100, 45);
    static readonly (int X, int Y) CampButton = (190, 72);

    sealed class Run(Process process, StringBuilder output) : IDisposable
    {
        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public async Task Shows(string line, Stopwatch clock)
        {
            while (!Output.Contains(line, StringComparison.Ordinal))
            {
                Assert.False(process.HasExited, $"the game ended before '{line}':\n{Output}");
                Assert.True(clock.Elapsed < Patience, $"no '{line}' within {Patience.TotalSeconds} s:\n{Output}");
                await Task.Delay(100);
            }
        }

        public async Task Close()
        {
            // As the window's close button does: the device files are written.
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(limit.Token);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(true);
            }
            process.Dispose();
        }
    }

    static Run Start(string display, string[] args)
    {
        var process = GameRun.Start(display, args);
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Run(process, output);
    }

    [Fact]
    public async Task ANewPlayerGoesFromTheBundleThroughTheFirstStartAndComesBackWithoutNetwork()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-first-run-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        using var display = await XvfbDisplay.OpenAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            var cloud = await TestCloudServer.StartAsync(loopback: true);
            await using (cloud)
            {
                using var first = Start(display.Display, ["--window", "1280x720", "--data-dir", data, "--cloud", cloud.BaseAddress.ToString(), "--fixed-step"]);
                var window = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);
                await first.Shows("palmgrove: scene " + BootScene.Name, clock);
                await first.Shows("Asset Bundle descargado correctamente o cargado de cache", clock);
                await first.Shows("palmgrove: scene " + IntroScene.Name, clock);
                Assert.True(File.Exists(Path.Combine(data, "bundles", "assetbundles", "bigassets", "v1", "bundle.zip")));

                await first.Shows("Intro finished, activated comoTeLLamas.", clock);
                // The question is drawn by the next drawn frame (one in 60 with a fixed step).
                await Task.Delay(TimeSpan.FromSeconds(1.5));
                await window.ClickAsync(NameField.X, NameField.Y);
                await window.TypeAsync("Tomas");
                await Task.Delay(TimeSpan.FromSeconds(0.5));
                await window.ClickAsync(SaveButton.X, SaveButton.Y);
                await first.Shows("[LOCAL] Saved playerName: Tomas, maleGender: True", clock);
                await first.Shows("palmgrove: scene Character Editor", clock);

                // The editor's screen is up by the next drawn frame.
                await Task.Delay(TimeSpan.FromSeconds(2));
                await window.ClickAsync(EditorBack.X, EditorBack.Y);
                await ShowsAfter(first, "palmgrove: scene Character Editor", "palmgrove: scene " + TitleScreenScene.Name, clock);
                await first.Close();
                Assert.DoesNotContain(" ERROR ", first.Output, StringComparison.Ordinal);
            }

            // The first race is over (as a race's end marks it), and the cloud is gone: the bundle comes from the
            // computer and the player goes straight to the title screen.
            var prefs = Path.Combine(data, "playerprefs.json");
            var stored = JsonNode.Parse(await File.ReadAllTextAsync(prefs))!.AsObject();
            stored["Tilbo"] = new JsonObject { ["int"] = 1 };
            await File.WriteAllTextAsync(prefs, stored.ToJsonString());
            using var again = Start(display.Display, ["--window", "1280x720", "--data-dir", data, .. GameRun.WithoutCloud, "--fixed-step"]);
            await again.Shows("Asset Bundle descargado correctamente o cargado de cache", clock);
            await again.Shows("palmgrove: scene " + TitleScreenScene.Name, clock);
            Assert.DoesNotContain("Error al descargar el Asset Bundle", again.Output, StringComparison.Ordinal);

            // Without a club yet, the way to the camp goes through the loading screen to the club step.
            await Task.Delay(TimeSpan.FromSeconds(2));
            var window2 = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);
            await window2.ClickAsync(CampButton.X, CampButton.Y);
            await ShowsAfter(again, "palmgrove: scene " + TitleScreenScene.Name, "palmgrove: scene " + LoadingScene.Name, clock);
            await ShowsAfter(again, "palmgrove: scene " + LoadingScene.Name, "palmgrove: scene " + CreateClubScene.Name, clock);
            await again.Close();
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    // The line comes after the other one has been printed.
    static async Task ShowsAfter(Run run, string earlier, string later, Stopwatch clock)
    {
        while (true)
        {
            var output = run.Output;
            var at = output.IndexOf(earlier, StringComparison.Ordinal);
            if (at >= 0 && output.IndexOf(later, at + earlier.Length, StringComparison.Ordinal) >= 0)
            {
                return;
            }
            Assert.True(clock.Elapsed < Patience, $"no '{later}' after '{earlier}' within {Patience.TotalSeconds} s:\n{output}");
            await Task.Delay(100);
        }
    }
}
