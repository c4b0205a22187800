namespace Palmgrove.Cloud.Tests.Files;

public sealed class FileStoreTests
{
    // A real 1×1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public async Task AnUploadedScarfDownloadsWithAPlainGet()
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        var upload = await cloud.SendAsync(HttpMethod.Put, "/v1/files/scarves/scarf_los_tigres.png", ana.IdToken, bytes: Png);
        Assert.True(upload.Status == 200, upload.ToString());
        var address = upload.Body.GetProperty("downloadUrl").GetString()!;

        using var plain = new HttpClient();
        using var response = await plain.GetAsync(address + "?token=ignored");
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Png, await response.Content.ReadAsByteArrayAsync());

        var info = await cloud.SendAsync(HttpMethod.Get, "/v1/fileinfo/scarves/scarf_los_tigres.png");
        Assert.Equal(address, info.Body.GetProperty("downloadUrl").GetString());
        Assert.Equal(Png.Length, info.Body.GetProperty("size").GetInt64());
    }

    [Theory]
    [InlineData("a picture that is not a PNG", "scarves/scarf_tigres.png", "text", 400)]
    [InlineData("a picture over the size cap", "scarves/scarf_tigres.png", "big", 413)]
    [InlineData("a path outside the scarves", "avatars/me.png", "png", 403)]
    [InlineData("a scarf name that is not a club id", "scarves/scarf_Los_Tigres.png", "png", 403)]
    [InlineData("a path that climbs out (the client drops the dots, the rest is refused)", "scarves/%2e%2e/scarf_x.png", "png", 403)]
    [InlineData("the content bundle", "assetbundles/bigassets", "png", 403)]
    [InlineData("without a token", "scarves/scarf_tigres.png", "no token", 401)]
    [InlineData("another owner's club", "scarves/scarf_los_tigres.png", "png by Bruno", 403)]
    [InlineData("the owner replacing its club's scarf", "scarves/scarf_los_tigres.png", "png", 200)]
    public async Task UploadsAreChecked(string behaviour, string path, string body, int status)
    {
        await using var cloud = await TestCloud.StartAsync(maxScarfBytes: 64 * 1024);
        var ana = await cloud.NewPlayerAsync("Ana");
        var bruno = await cloud.NewPlayerAsync("Bruno");
        var club = $$"""{"clubName":{"string":"Los Tigres"},"ownerId":{{V.Str(ana.Uid)}},"points":{"integer":0},"ranking":{"integer":0},"matchesPlayed":{"integer":0},"members":{"array":[{"string":"Ana"}]} }""";
        Assert.Equal(200, (await cloud.CommitAsync(ana.IdToken, W.Create("clubs/los_tigres", club))).Status);

        byte[] bytes = body switch
        {
            "text" => "not a picture"u8.ToArray(),
            "big" => [.. Png[..33], .. new byte[70 * 1024], .. Png[^12..]],
            _ => Png,
        };
        string? token = body switch { "no token" => null, "png by Bruno" => bruno.IdToken, _ => ana.IdToken };
        var reply = await cloud.SendAsync(HttpMethod.Put, "/v1/files/" + path, token, bytes: bytes);
        Assert.True(reply.Status == status, $"{behaviour}: {reply}");
        if (status != 200)
        {
            // Nothing was stored: the address holds no file, or still the one it held before.
            var info = await cloud.SendAsync(HttpMethod.Get, "/v1/fileinfo/" + path);
            Assert.True(info.Status != 200 || info.Body.GetProperty("size").GetInt64() != bytes.Length, $"{behaviour} stored the upload: {info}");
        }
    }

    [Fact]
    public async Task TheSeededContentBundleIsServedAndAMissingFileIsNotFound()
    {
        await using var cloud = await TestCloud.StartAsync();
        using var plain = new HttpClient { BaseAddress = cloud.Server.BaseAddress };
        using var bundle = await plain.GetAsync("/v1/files/assetbundles/bigassets");
        Assert.True(bundle.IsSuccessStatusCode);
        Assert.NotEmpty(await bundle.Content.ReadAsByteArrayAsync());
        var missing = await cloud.SendAsync(HttpMethod.Get, "/v1/files/scarves/scarf_nadie.png");
        Assert.Equal((404, "NOT_FOUND"), (missing.Status, missing.Code));
    }
}
