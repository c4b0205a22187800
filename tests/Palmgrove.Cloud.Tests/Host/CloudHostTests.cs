/*
 * Runs the host as a separate process and checks its command line: options, help text, refused
 * values and stop signals. Tests that need a serving host call HostProcess.StartAsync with a fresh
 * data folder and talk to the returned address, while those that expect the process to end by
 * itself use RunAsync and read its exit code and output. A started host is ended before its folder
 * is deleted, in a finally block, so a failed assertion leaves neither behind.
 */
using System.Text;
using System.Text.Json;

namespace Palmgrove.Cloud.Tests.Host;

/// <summary>palmgrove-cloud serves the identity stand-in, which signs an identity token for any name, only when asked.</summary>
public sealed class CloudHostTests
{
    /// <summary>
    /// Without the option the route still answers in JSON, and its 404 message names the option
    /// that turns it on. The sign-up afterwards must succeed in both cases, which shows that only
    /// the identity route depends on the option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 404)]
    [InlineData(new[] { "--identity-stand-in" }, 200)]
    public async Task TheIdentityStandInAnswersOnlyWhenTheHostIsStartedWithIt(string[] options, int expected)
    {
        var folder = TestCloud.NewFolder();
        var (host, address) = await HostProcess.StartAsync(folder, options);
        try
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            using var identity = await http.PostAsync("/v1/identity/token", new StringContent("""{"account":"ana"}""", Encoding.UTF8, "application/json"));
            var body = JsonDocument.Parse(await identity.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(expected, (int)identity.StatusCode);
            if (expected == 200)
            {
                Assert.False(string.IsNullOrEmpty(body.GetProperty("idToken").GetString()));
            }
            else
            {
                Assert.Contains("--identity-stand-in", body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
            }

            using var signUp = await http.PostAsync("/v1/accounts/signUp", new StringContent("{}", Encoding.UTF8, "application/json"));
            Assert.Equal(200, (int)signUp.StatusCode);
        }
        finally
        {
            await HostProcess.StopAsync(host);
            TestCloud.DeleteFolder(folder);
        }
    }

    [Fact]
    public async Task HelpSaysWhatTheIdentityStandInGivesAway()
    {
        var (exitCode, output) = await HostProcess.RunAsync("--help");
        Assert.Equal(0, exitCode);
        Assert.Contains("--identity-stand-in", output, StringComparison.Ordinal);
        Assert.Contains("ANY account name", output, StringComparison.Ordinal);
        Assert.Contains("off by default", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// With 2/600 the first two sign-ups pass and the third gets 429, so the value reached the
    /// running service and replaced whatever it would use otherwise.
    /// </summary>
    [Fact]
    public async Task AQuotaGivenOnTheCommandLineIsTheOneServed()
    {
        var folder = TestCloud.NewFolder();
        var (host, address) = await HostProcess.StartAsync(folder, "--quota-signups", "2/600");
        try
        {
            using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
            var statuses = new List<int>();
            for (int i = 0; i < 3; i++)
            {
                using var signUp = await http.PostAsync("/v1/accounts/signUp", new StringContent("{}", Encoding.UTF8, "application/json"));
                statuses.Add((int)signUp.StatusCode);
            }

            Assert.Equal([200, 200, 429], statuses);
        }
        finally
        {
            await HostProcess.StopAsync(host);
            TestCloud.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Covers a second part that is not a number, a count of zero, and a pair given to an option
    /// that does not take one, although --quota-signups accepts that form. The error must name the
    /// option, so that the user knows which one to correct.
    /// </summary>
    [Theory]
    [InlineData("--quota-uploads", "5/x")]
    [InlineData("--quota-relay-joins", "0/60")]
    [InlineData("--quota-live-lobbies", "4/60")]
    public async Task AQuotaThatIsNotOneIsRefusedAtStart(string option, string value)
    {
        var (exitCode, output) = await HostProcess.RunAsync("--data", TestCloud.NewFolder(), "--urls", "http://127.0.0.1:0", option, value);
        Assert.NotEqual(0, exitCode);
        Assert.Contains($"{option} takes", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends the signal with the kill program, so it needs a Unix-like system. Exit code 0 shows
    /// that the host handled the signal itself, since a process ended by an unhandled TERM reports
    /// 143.
    /// </summary>
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task AStopSignalStopsTheHostCleanly(string signal)
    {
        var folder = TestCloud.NewFolder();
        var (host, _) = await HostProcess.StartAsync(folder);
        try
        {
            // Returning here counts as a pass, and the finally block still kills the running host.
            if (signal == "INT" && HostProcess.IgnoresInterrupt(host))
            {
                // No Ctrl+C can reach it in this run; TERM still shows the stop.
                return;
            }

            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, host.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            // The kill program's exit means only that the signal was sent, so the host gets up to
            // 30 seconds of its own before a TimeoutException fails the test.
            await host.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, host.ExitCode);
            Assert.Contains("stopped", await host.StandardOutput.ReadToEndAsync(), StringComparison.Ordinal);
        }
        finally
        {
            // The host is still running here after the early return or a timeout, and must be
            // ended before its folder goes.
            if (!host.HasExited)
            {
                host.Kill();
            }

            host.Dispose();
            TestCloud.DeleteFolder(folder);
        }
    }
}
