using System.Text;
using System.Text.Json;

namespace Palmgrove.Cloud.Tests.Host;

/// <summary>palmgrove-cloud serves the identity stand-in, which signs an identity token for any name, only when asked.</summary>
public sealed class CloudHostTests
{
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
}
