using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Bundles;

/// <summary>
/// A World's content bundles: kept on the device under <c>DATA/bundles/{object path}/v{version}/bundle.zip</c>, keyed
/// by the store object and the version (never by the download address, which carries an access token), and used
/// only when the archive's SHA-256 is the one pinned for that version, whether it was cached or downloaded. A good
/// cached copy loads without network; a download replaces it only once it checked out.
/// </summary>
public sealed partial class ContentBundles
{
    /// <summary>The largest bundle downloaded.</summary>
    public const long MaxBundleBytes = 64L * 1024 * 1024;

    readonly string root;

    ContentBundles(World world)
    {
        root = Path.Combine(world.DataPath, "bundles");
        Source = new StoreBundleSource(CloudServices.Of(world).Storage);
    }

    /// <summary>The current World's bundles.</summary>
    public static ContentBundles Current => Of(World.Current);

    public static ContentBundles Of(World world) => world.GetService(static w => new ContentBundles(w));

    /// <summary>Where bundles come from when there is no good copy; tests hand in their own.</summary>
    public IContentBundleSource Source { get; set; }

    /// <summary>Whether the device's cache can be used (its folder exists or was made).</summary>
    public bool ready
    {
        get
        {
            try
            {
                Directory.CreateDirectory(root);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>The cached archive of a bundle version (which may be missing), or null for an object path that is no plain store path.</summary>
    public string? CachedFile(string objectPath, int version) =>
        StorePath().IsMatch(objectPath) && !objectPath.Split('/').Any(s => s is "." or "..") && version > 0
            ? Path.Combine([root, .. objectPath.Split('/'), "v" + version.ToString(System.Globalization.CultureInfo.InvariantCulture), "bundle.zip"])
            : null;

    /// <summary>
    /// Asks for the bundle at <paramref name="address"/> in <paramref name="version"/>, whose archive must have the
    /// SHA-256 <paramref name="sha256"/> (hexadecimal; null when the version has none pinned, which refuses it).
    /// </summary>
    public BundleRequest Request(string address, int version, string? sha256)
    {
        var request = new BundleRequest();
        RunAsync(request, address, version, sha256).Forget();
        return request;
    }

    async Task RunAsync(BundleRequest request, string address, int version, string? sha256)
    {
        if (sha256 is null || !Sha256Hex().IsMatch(sha256))
        {
            request.Fail($"Version {version} of the content bundle has no pinned checksum, so it can't be checked and isn't used.");
            return;
        }
        var objectPath = Source.ObjectPathOf(address);
        var file = objectPath is null ? null : CachedFile(objectPath, version);
        if (objectPath is null || file is null)
        {
            request.Fail("The content bundle's address is not an object of the game's file store.");
            return;
        }

        var cached = await Task.Run(() => TryOpenCached(file, objectPath, version, sha256));
        if (cached is not null)
        {
            request.Succeed(cached, true);
            return;
        }

        byte[] archive;
        try
        {
            archive = await Source.DownloadAsync(address, MaxBundleBytes, request.Report, CancellationToken.None);
        }
        catch (Exception ex)
        {
            request.Fail("The content bundle could not be downloaded: " + WithoutAddress(ex.Message, address));
            return;
        }

        var (bundle, problem) = await Task.Run(() => Check(archive, objectPath, version, sha256));
        if (bundle is null)
        {
            request.Fail(problem!);
            return;
        }
        try
        {
            AtomicFile.WriteAllBytes(file, archive);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The bundle is good and loaded; it only has to come down again next time.
            request.Succeed(bundle, false);
            return;
        }
        request.Succeed(bundle, false);
    }

    static AssetBundle? TryOpenCached(string file, string objectPath, int version, string sha256)
    {
        byte[] archive;
        try
        {
            archive = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Check(archive, objectPath, version, sha256).Bundle;
    }

    static (AssetBundle? Bundle, string? Problem) Check(byte[] archive, string objectPath, int version, string sha256)
    {
        var actual = Sha256Of(archive);
        if (!string.Equals(actual, sha256, StringComparison.OrdinalIgnoreCase))
        {
            return (null, $"The content bundle doesn't match the checksum pinned for version {version} (it came as {archive.Length} bytes with SHA-256 {actual}).");
        }
        try
        {
            return (AssetBundle.Open(objectPath, version, archive), null);
        }
        catch (InvalidDataException ex)
        {
            return (null, "The content bundle's archive is refused: " + ex.Message);
        }
    }

    /// <summary>The SHA-256 of <paramref name="bytes"/> in lower-case hexadecimal.</summary>
    public static string Sha256Of(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    // A failure's text may quote the address it was asked at; the address carries a token and is never shown.
    static string WithoutAddress(string message, string address)
    {
        var query = address.IndexOf('?', StringComparison.Ordinal);
        var text = message.Replace(address, "(the bundle's address)", StringComparison.Ordinal);
        return query >= 0 && query < address.Length - 1 ? text.Replace(address[(query + 1)..], "…", StringComparison.Ordinal) : text;
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+(/[A-Za-z0-9._-]+)*$")]
    private static partial Regex StorePath();

    [GeneratedRegex("^[0-9a-fA-F]{64}$")]
    private static partial Regex Sha256Hex();
}
