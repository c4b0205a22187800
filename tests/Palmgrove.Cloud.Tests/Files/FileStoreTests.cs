/*
 * Uploads scarf pictures over HTTP and checks who may store them, what counts as a PNG and how
 * they are read back. Each test starts its own TestCloud, so no stored file or player carries over
 * from one case to the next. Uploads go through cloud.SendAsync with a player's IdToken, and
 * several tests then ask the fileinfo address whether the file was stored. The broken pictures are
 * spliced together from slices of the one real PNG, so each differs from a good file in a chosen
 * place.
 */
using System.Buffers.Binary;
using System.Text;

namespace Palmgrove.Cloud.Tests.Files;

public sealed class FileStoreTests
{
    // A real 1×1 PNG: the signature, then IHDR, IDAT and IEND.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// The upload reply's downloadUrl has to be a full address, because the plain HttpClient has no
    /// base address and sends no bearer. The added query string shows that an extra token parameter
    /// does not disturb the download, and fileinfo must repeat the same address.
    /// </summary>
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

    /// <summary>
    /// The body label steers two switches, one for the bytes and one for the token. A label that a
    /// switch does not list falls through to the real PNG or to Ana's token, so "no token" still
    /// sends a good picture and "text" is still sent by Ana. Each refusal then has one cause.
    /// </summary>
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
        // Ana founds a club before the upload, which is what separates the last two cases: Bruno
        // gets 403 on scarf_los_tigres while Ana gets 200 with the same bytes.
        Assert.Equal(200, (await cloud.FoundAsync(ana, "Ana")).Status);

        // The big body keeps a real signature, header and end around 70 KiB of zeros. That makes
        // 33 + 71680 + 12 = 71725 bytes against a cap of 65536, so it is refused for its size with
        // 413 and not with the 400 given to a non-picture.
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
            // Comparing sizes instead of demanding a 404 lets a path that already holds a file,
            // such as the content bundle, pass as long as its size is not that of the refused
            // upload.
            Assert.True(info.Status != 200 || info.Body.GetProperty("size").GetInt64() != bytes.Length, $"{behaviour} stored the upload: {info}");
        }
    }

    /// <summary>
    /// The test uploads nothing itself, so the bundle must already be there once the cloud has
    /// started. The missing scarf has a well-formed name, which makes the 404 about absence and not
    /// about the path.
    /// </summary>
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

    // The picture's parts, to build files that look like PNGs at both ends but are not pictures.
    private static byte[] Signature => Png[..8];
    /// <summary>
    /// The header chunk takes 25 bytes after the 8 of the signature: 4 for the length, 4 for the
    /// type, 13 of data and 4 for the checksum. Slicing an array copies it, so a caller may change
    /// the result without touching Png.
    /// </summary>
    private static byte[] Ihdr => Png[8..33];
    /// <summary>
    /// Everything between the header and the 12-byte end chunk, which for this picture is the
    /// single IDAT chunk.
    /// </summary>
    private static byte[] Idat => Png[33..^12];
    private static byte[] Iend => Png[^12..];
    private static byte[] Text => Chunk("tEXt", "Comment\0scarf"u8.ToArray());

    /// <summary>
    /// Lays out a PNG chunk as a big-endian data length, a four-letter type, the data and a
    /// checksum. The checksum's four bytes stay zero, and the accepted text-chunk picture is built
    /// this way. The length counts the data alone, so 4 data bytes give a 16-byte chunk. The type
    /// must be four ASCII letters, or it would run into the data at offset 8.
    /// </summary>
    private static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        return chunk;
    }

    /// <summary>
    /// Returns the header chunk with one data byte changed. The offset counts from the start of the
    /// header's data, so 8 is added to pass the length and type. Offset 3 is the low byte of the
    /// big-endian width, and setting it to 0 turns the width of 1 into 0. Offsets 8, 9 and 12 are
    /// the bit depth, colour type and interlace method. The checksum keeps its old value.
    /// </summary>
    private static byte[] IhdrWith(int offset, byte value)
    {
        var header = Ihdr.ToArray();
        header[8 + offset] = value;
        return header;
    }

    /// <summary>
    /// Each row gives a label for the failure message, the file's bytes and whether the upload must
    /// be accepted. The text-chunk row is the counterpart of the refused ones: it shows that an
    /// extra chunk before the image data is fine, so the split and missing-data rows fail for their
    /// order or content.
    /// </summary>
    public static TheoryData<string, byte[], bool> Pictures => new()
    {
        { "the picture", Png, true },
        { "the picture with a text chunk before its data", [.. Signature, .. Ihdr, .. Text, .. Idat, .. Iend], true },
        { "signature, header and end but no image data", [.. Signature, .. Ihdr, .. Iend], false },
        { "no image data, a text chunk instead", [.. Signature, .. Ihdr, .. Text, .. Iend], false },
        { "image data split by another chunk", [.. Signature, .. Ihdr, .. Idat, .. Text, .. Idat, .. Iend], false },
        { "image data before the header", [.. Signature, .. Idat, .. Ihdr, .. Iend], false },
        { "a second header", [.. Signature, .. Ihdr, .. Ihdr, .. Idat, .. Iend], false },
        { "bytes after the end", [.. Png, 0], false },
        { "cut short", Png[..^4], false },
        { "a chunk longer than the file", [.. Signature, .. Ihdr, .. Chunk("IDAT", new byte[4])[..10], .. Iend], false },
        { "a bit depth of 3", [.. Signature, .. IhdrWith(8, 3), .. Idat, .. Iend], false },
        { "an unknown colour type", [.. Signature, .. IhdrWith(9, 5), .. Idat, .. Iend], false },
        { "an unknown interlace method", [.. Signature, .. IhdrWith(12, 2), .. Idat, .. Iend], false },
        { "a width of 0", [.. Signature, .. IhdrWith(3, 0), .. Idat, .. Iend], false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public async Task OnlyAPictureWithItsImageDataIsTakenAsAScarf(string behaviour, byte[] bytes, bool taken)
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        var reply = await cloud.SendAsync(HttpMethod.Put, "/v1/files/scarves/scarf_tigres.png", ana.IdToken, bytes: bytes);
        Assert.True(taken ? reply.Status == 200 : (reply.Status, reply.Code) == (400, "NOT_A_PNG"), $"{behaviour}: {reply}");
        // The cloud is new for each row, so a 404 after a refusal proves that the bytes were not
        // kept.
        Assert.Equal(taken ? 200 : 404, (await cloud.SendAsync(HttpMethod.Get, "/v1/fileinfo/scarves/scarf_tigres.png")).Status);
    }

    // Who uploads the scarf first, who (if anyone) then founds the club, who uploads next, and whether that replaces it.
    [Theory]
    [InlineData("another player, before the club is founded", "Ana", null, "Bruno", false)]
    [InlineData("the first uploader, before the club is founded", "Ana", null, "Ana", true)]
    [InlineData("another player, after the first uploader founded it", "Ana", "Ana", "Bruno", false)]
    [InlineData("the founder, who was not the first uploader", "Ana", "Bruno", "Bruno", true)]
    [InlineData("the first uploader, once another player founded the club", "Ana", "Bruno", "Ana", false)]
    public async Task AScarfStaysItsFirstUploadersUntilTheClubIsFounded(string behaviour, string first, string? founder, string second, bool replaced)
    {
        await using var cloud = await TestCloud.StartAsync();
        var players = new Dictionary<string, Player> { ["Ana"] = await cloud.NewPlayerAsync("Ana"), ["Bruno"] = await cloud.NewPlayerAsync("Bruno") };
        const string Path = "/v1/files/scarves/scarf_los_tigres.png";
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Put, Path, players[first].IdToken, bytes: Png)).Status);
        if (founder is not null)
        {
            Assert.Equal(200, (await cloud.FoundAsync(players[founder], founder)).Status);
        }

        // A valid picture whose bytes differ from Png, so a refusal can only concern ownership,
        // and the final download shows which of the two uploads is stored.
        byte[] other = [.. Signature, .. Ihdr, .. Text, .. Idat, .. Iend];
        var reply = await cloud.SendAsync(HttpMethod.Put, Path, players[second].IdToken, bytes: other);
        Assert.True(replaced ? reply.Status == 200 : (reply.Status, reply.Code) == (403, "PERMISSION_DENIED"), $"{behaviour}: {reply}");
        using var plain = new HttpClient { BaseAddress = cloud.Server.BaseAddress };
        Assert.Equal(replaced ? other : Png, await plain.GetByteArrayAsync(Path));
    }

    /// <summary>
    /// Reading needs no bearer, but one that is sent must still be valid. The forged token is Ana's
    /// own with its last four characters overwritten, and it gets 401 where sending none gets 200.
    /// </summary>
    [Theory]
    [InlineData("/v1/files/scarves/scarf_tigres.png")]
    [InlineData("/v1/fileinfo/scarves/scarf_tigres.png")]
    public async Task APublicFileIsServedWithoutABearerButAForgedOneIsRefused(string address)
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Put, "/v1/files/scarves/scarf_tigres.png", ana.IdToken, bytes: Png)).Status);

        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, address)).Status);
        Assert.Equal(200, (await cloud.SendAsync(HttpMethod.Get, address, ana.IdToken)).Status);
        var forged = await cloud.SendAsync(HttpMethod.Get, address, ana.IdToken[..^4] + "AAAA");
        Assert.Equal(401, forged.Status);
        Assert.NotNull(forged.Code);
    }
}
