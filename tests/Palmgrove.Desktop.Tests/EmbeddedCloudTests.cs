/*
 * Checks when EmbeddedCloud starts a cloud of its own and when it uses one that is already there.
 * With no address given it looks at the default passed in and starts a server only if none is
 * running; a given address is taken unchanged.
 */
using System.Net;
using System.Net.Sockets;

namespace Palmgrove.Desktop.Tests;

public sealed class EmbeddedCloudTests
{
    /// <summary>
    /// Port 0 lets the system pick an unused port. The probe has to be stopped before the address
    /// is returned, or the cloud could not listen on it.
    /// </summary>
    static Uri FreeLoopbackAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    [Fact]
    public async Task TheFirstWindowStartsTheCloudAndASecondOneSharesIt()
    {
        var address = FreeLoopbackAddress();
        var data = Directory.CreateTempSubdirectory("embedded").FullName;
        var lines = new List<string>();
        try
        {
            // Both clouds are disposed when the try block ends, the second before the first, so
            // the database is closed before the finally block deletes its folder.
            await using var first = await EmbeddedCloud.FindOrStartAsync(null, data, lines.Add, address);
            await using var second = await EmbeddedCloud.FindOrStartAsync(null, data, lines.Add, address);

            Assert.True(first.Embedded);
            Assert.False(second.Embedded);
            Assert.Equal(address, second.Address);
            Assert.True(File.Exists(Path.Combine(data, "cloud", "cloud.db")));
            Assert.Contains(lines, l => l.StartsWith("Using the Palmgrove cloud already running", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public async Task AGivenAddressIsUsedAsItIs()
    {
        // The test starts no server at this address, so the call has to return without one of its
        // own making.
        var given = new Uri("http://127.0.0.1:1/");
        await using var cloud = await EmbeddedCloud.FindOrStartAsync(given, Path.GetTempPath(), _ => { });
        Assert.False(cloud.Embedded);
        Assert.Equal(given, cloud.Address);
    }
}
