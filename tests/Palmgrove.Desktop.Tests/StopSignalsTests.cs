using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Palmgrove.Desktop.Tests;

/// <summary>Ctrl+C and SIGTERM close a running game as its close button does: exit 0, device files whole.</summary>
public sealed class StopSignalsTests(ITestOutputHelper log)
{
    static readonly TimeSpan RunningLimit = TimeSpan.FromSeconds(120);
    // A bound, not a figure: the game closes in a fraction of a second, but a machine busy with software-GL window
    // tests and builds can starve it for seconds, and a signal that is ignored shows as the bound being reached.
    static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("INT", false)]
    [InlineData("TERM", false)]
    [InlineData("INT", true)]
    [InlineData("TERM", true)]
    public async Task AStopSignalClosesTheRunningGameWithItsDeviceCopyWhole(string signal, bool withEmbeddedCloud)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-signal-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        // The window on a display of its own, its cloud unreachable; or headless with the cloud started inside the
        // game on its default address (a cloud already there, from another run on this machine, is used instead,
        // and then only the game's own shutdown is seen).
        using var display = withEmbeddedCloud ? null : await XvfbDisplay.OpenAsync();
        // In the intro, which writes the device copy whether or not a cloud answers (the first scene waits for the
        // content bundle, which an unreachable cloud or an older one on the default address doesn't give).
        string[] args = withEmbeddedCloud
            ? ["--headless", "--data-dir", data, "--scene", "Intro"]
            : ["--window", "640x360", "--data-dir", data, "--cloud", GameRun.NoCloud, "--scene", "Intro"];
        using var game = GameRun.Start(display?.Display, args);
        var output = new StringBuilder();
        game.OutputDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        game.ErrorDataReceived += (_, e) => { lock (output) { output.AppendLine(e.Data); } };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // Running: frames are being stepped (their log lines carry the frame) and the device copy is written.
            var device = Path.Combine(data, "customization.json");
            var waited = Stopwatch.StartNew();
            while (!(File.Exists(device) && Printed(output, "[desktop f")))
            {
                Assert.False(game.HasExited, $"the game ended before the signal:\n{Printed(output)}");
                Assert.True(waited.Elapsed < RunningLimit, $"the game was not running its frames within {RunningLimit.TotalSeconds} s:\n{Printed(output)}");
                await Task.Delay(50);
            }
            await Task.Delay(500);
            if (signal == "INT" && Ignores(game.Id, SigInt))
            {
                // A shell without job control starts background jobs with Ctrl+C ignored, and the game inherits that
                // from the test run, as it should from any parent that asks for it: no Ctrl+C can reach it here.
                log.WriteLine("SIGINT is ignored by this run's processes (started as a background job): nothing to send");
                return;
            }

            var sent = Stopwatch.StartNew();
            await SendAsync(game.Id, signal);
            using var limit = new CancellationTokenSource(CloseLimit);
            try
            {
                await game.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                Assert.Fail($"the game was still running {CloseLimit.TotalSeconds} s after signal {signal}:\n{Printed(output)}");
            }
            // The process is gone; this returns once the last of its output has been handed to the handlers above.
            game.WaitForExit();

            log.WriteLine($"SIG{signal}: the game closed {sent.ElapsedMilliseconds} ms after the signal");
            Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode} after {sent.ElapsedMilliseconds} ms:\n{Printed(output)}");
            Assert.Contains($"SIG{signal} received", Printed(output), StringComparison.Ordinal);
            AssertWholeJson(device);
            AssertWholeJson(Path.Combine(data, "playerprefs.json"));
            Assert.Empty(Directory.GetFiles(data, "*.tmp"));
            if (Printed(output, "Palmgrove cloud listening on"))
            {
                // SQLite removes the write-ahead log when the last connection closes: the cloud closed its database.
                var database = Path.Combine(data, "cloud", "cloud.db");
                Assert.False(File.Exists(database + "-wal"), "the embedded cloud's database was left open");
                AssertIntactDatabase(database);
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
                await game.WaitForExitAsync();
            }
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    const int SigInt = 2;

    // Whether the process ignores the signal, from the ignored-signals mask the kernel reports for it.
    static bool Ignores(int pid, int signal)
    {
        var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    // As a terminal's Ctrl+C (INT) or a system shutdown (TERM) does.
    static async Task SendAsync(int pid, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
        Assert.Equal(0, kill.ExitCode);
    }

    static bool Printed(StringBuilder output, string text) => Printed(output).Contains(text, StringComparison.Ordinal);

    static string Printed(StringBuilder output)
    {
        lock (output)
        {
            return output.ToString();
        }
    }

    static void AssertWholeJson(string file)
    {
        Assert.True(File.Exists(file), $"{file} is gone");
        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
    }

    static void AssertIntactDatabase(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadWrite;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", command.ExecuteScalar() as string);
    }
}
