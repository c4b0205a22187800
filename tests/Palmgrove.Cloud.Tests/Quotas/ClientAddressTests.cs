using System.Net;
using Microsoft.AspNetCore.Http;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Tests.Quotas;

public sealed class ClientAddressTests
{
    // An IPv6 client counts by its /64, which one subscriber is handed whole; an IPv4 client seen through a
    // dual-stack socket counts as itself.
    [Theory]
    [InlineData("127.0.0.2", "127.0.0.2")]
    [InlineData("::ffff:10.0.0.7", "10.0.0.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData(null, "unknown")]
    public void ARequestIsCountedAgainstItsPeersAddress(string? peer, string counted)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = peer is null ? null : IPAddress.Parse(peer);
        context.Request.Headers["X-Forwarded-For"] = "203.0.113.9";
        Assert.Equal(counted, ClientAddress.Of(context));
    }
}
