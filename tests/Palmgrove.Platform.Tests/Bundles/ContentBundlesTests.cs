/*
 * Checks how content bundles are requested, verified against a pinned SHA-256, cached on the
 * device and refused. Device pairs a TestWorld with a FakeStore that takes the place of the
 * network; Ask sends a request and pumps the world until it is done. Results are read from the
 * request (error, fromCache, assetBundle), from the store's download count and from the files in
 * the data folder. Tests that look at the cache use a new temporary folder and delete it at the
 * end.
 */
using System.IO.Compression;
using Palmgrove.Platform.Bundles;
using Palmgrove.Platform.Services;
using Palmgrove.Testing;

namespace Palmgrove.Platform.Tests.Bundles;

public sealed class ContentBundlesTests
{
    const string Address = "http://127.0.0.1:5780/v1/files/assetbundles/bigassets?alt=media&token=s3cr3t-t0ken";

    // Hands out whatever archive the test puts in it, counting the downloads; null stands for no network.
    sealed class FakeStore : IContentBundleSource
    {
        public byte[]? Archive;
        public int Downloads;

        /// <summary>
        /// AbsolutePath leaves out the query, so the object path is "assetbundles/bigassets"
        /// whatever the token is. An address without "/v1/files/" gives null, meaning that it is no
        /// object of this store.
        /// </summary>
        public string? ObjectPathOf(string address) => address.Contains("/v1/files/", StringComparison.Ordinal)
            ? new Uri(address).AbsolutePath["/v1/files/".Length..]
            : null;

        /// <summary>
        /// Completes at once, with the archive or with a faulted task. The failure message carries
        /// the address on purpose, so that a test can check that it does not reach the
        /// player-facing error.
        /// </summary>
        public Task<byte[]> DownloadAsync(string address, long maxBytes, Action<float> progress, CancellationToken cancellation)
        {
            Downloads++;
            progress(0.5f);
            return Archive is null
                ? Task.FromException<byte[]>(new CloudException(0, CloudException.NetworkErrorCode, "The cloud service could not be reached: Connection refused " + address))
                : Task.FromResult(Archive);
        }
    }

    /// <summary>
    /// Writes the entry names as given, without checks, which is how the tests get archives with
    /// names such as "../evil.txt".
    /// </summary>
    static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var bytes = new MemoryStream();
        // The archive's directory is written when the ZipArchive is disposed, so the block has to
        // end before ToArray; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// Good and Other share an entry name but not its content, so their hashes differ and one can
    /// stand in for a wrong version of the other.
    /// </summary>
    static readonly byte[] Good = Zip(("scarves/a.txt", "first"), ("b.txt", "second"));
    static readonly byte[] Other = Zip(("scarves/a.txt", "changed"));

    /// <summary>
    /// A new GUID for each call keeps tests that run side by side out of each other's cache.
    /// </summary>
    static string NewFolder() => Path.Combine(Path.GetTempPath(), "palmgrove-bundles-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Makes a world whose bundles come from a FakeStore. The caller owns the world and disposes
    /// it. Passing the same folder again acts as a restart of the same device, with a download
    /// count that starts at 0.
    /// </summary>
    static (TestWorld World, FakeStore Store) Device(string? folder = null)
    {
        var w = new TestWorld(dataPath: folder);
        var store = new FakeStore();
        ContentBundles.Of(w.World).Source = store;
        return (w, store);
    }

    static async Task<BundleRequest> Ask(TestWorld w, int version, string? sha256, string address = Address)
    {
        // The request is made inside the world, because ContentBundles.Current is looked up there.
        // It finishes over later frames, so PumpUntil keeps the world running until isDone.
        var request = await w.RunAsync(() => Task.FromResult(ContentBundles.Current.Request(address, version, sha256)));
        await w.PumpUntil(() => request.isDone);
        return request;
    }

    [Fact]
    public async Task ADownloadedBundleIsCachedByPathAndVersionAndLoadsAgainWithoutNetwork()
    {
        var folder = NewFolder();
        try
        {
            var (w, store) = Device(folder);
            using (w)
            {
                store.Archive = Good;
                var first = await Ask(w, 1, ContentBundles.Sha256Of(Good));
                Assert.Null(first.error);
                Assert.False(first.fromCache);
                // The archive was written with "scarves/a.txt" first, so this order is not the
                // order of its entries.
                Assert.Equal(["b.txt", "scarves/a.txt"], first.assetBundle!.GetAllAssetNames());
                Assert.Equal("first"u8.ToArray(), first.assetBundle.LoadBytes("scarves/a.txt"));
                // The cache path is built from the object path and the version: bundles/<object
                // path>/v<version>/bundle.zip.
                var cached = Path.Combine(folder, "bundles", "assetbundles", "bigassets", "v1", "bundle.zip");
                Assert.Equal(Good, File.ReadAllBytes(cached));
                // Nothing on the device is named after the address or its token.
                Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories), p => p.Contains("token", StringComparison.Ordinal));
            }

            // The new store has no archive yet, so any download would fail; success here can come
            // from the cached file alone.
            var (again, offline) = Device(folder);
            using (again)
            {
                // Another token for the same object finds the same copy, and no network is needed.
                var second = await Ask(again, 1, ContentBundles.Sha256Of(Good), Address.Replace("s3cr3t", "other", StringComparison.Ordinal));
                Assert.Null(second.error);
                Assert.True(second.fromCache);
                Assert.Equal(0, offline.Downloads);

                // A new version is fetched again.
                offline.Archive = Other;
                // The count is 1, not 2, because the request for version 1 did not download
                // anything.
                var third = await Ask(again, 2, ContentBundles.Sha256Of(Other));
                Assert.Equal((null, false, 1), (third.error, third.fromCache, offline.Downloads));
            }
        }
        finally
        {
            // Runs when an assertion fails too, and after the worlds using the folder have been
            // disposed.
            TestFolder.Delete(folder);
        }
    }

    public static TheoryData<string, byte[], bool, string> BadBundles => new()
    {
        { "a wrong hash", Other, false, "doesn't match the checksum pinned for version 2" },
        { "a truncated download", Good[..(Good.Length / 2)], false, "doesn't match the checksum pinned for version 2" },
        { "an entry climbing out of its folder", Zip(("../evil.txt", "x")), true, "would land outside the bundle's folder" },
        { "a rooted entry", Zip(("/evil.txt", "x")), true, "would land outside the bundle's folder" },
        { "a backslash entry", Zip(("..\\evil.txt", "x")), true, "would land outside the bundle's folder" },
        { "no archive", "not a zip"u8.ToArray(), true, "archive is refused" },
    };

    // Version 1 is on the device; version 2 comes down bad. With pinnedToItself the pin is the bad archive's own, so
    // the archive checks are what must refuse it.
    [Theory]
    [MemberData(nameof(BadBundles))]
    public async Task ABadBundleIsRefusedWithItsReasonAndTheCachedGoodCopyStays(string what, byte[] archive, bool pinnedToItself, string reason)
    {
        var folder = NewFolder();
        try
        {
            var (w, store) = Device(folder);
            using (w)
            {
                store.Archive = Good;
                Assert.Null((await Ask(w, 1, ContentBundles.Sha256Of(Good))).error);

                store.Archive = archive;
                // Rows with a false flag are pinned to Good's hash and fail at the checksum. Rows
                // with a true flag match their pin, so they get past the checksum and have to fail
                // at the archive or its entry names.
                var request = await Ask(w, 2, pinnedToItself ? ContentBundles.Sha256Of(archive) : ContentBundles.Sha256Of(Good));

                // A request without an error yields null here, which fails the assertion as well.
                Assert.True(request.error?.Contains(reason, StringComparison.Ordinal), $"{what}: {request.error}");
                Assert.Null(request.assetBundle);
                var bundles = Path.Combine(folder, "bundles", "assetbundles", "bigassets");
                Assert.Equal(Good, File.ReadAllBytes(Path.Combine(bundles, "v1", "bundle.zip")));
                // The refused archive must not stay behind as version 2, where a later request
                // would find it.
                Assert.False(File.Exists(Path.Combine(bundles, "v2", "bundle.zip")));
                Assert.Empty(Directory.EnumerateFiles(folder, "evil.txt", SearchOption.AllDirectories));
                // The good copy is still served from the cache, not just present on disk.
                Assert.True((await Ask(w, 1, ContentBundles.Sha256Of(Good))).fromCache);
            }
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    [Fact]
    public async Task ACachedCopyThatNoLongerMatchesItsPinIsDownloadedAgain()
    {
        var folder = NewFolder();
        try
        {
            var (w, store) = Device(folder);
            using (w)
            {
                var cached = Path.Combine(folder, "bundles", "assetbundles", "bigassets", "v1", "bundle.zip");
                Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
                // Puts other content where the cached version 1 belongs, so the path is right and
                // the hash is not.
                File.WriteAllBytes(cached, Other);
                store.Archive = Good;
                var request = await Ask(w, 1, ContentBundles.Sha256Of(Good));
                Assert.Equal((null, false, 1), (request.error, request.fromCache, store.Downloads));
                // The download replaces the bad copy, so the next request can use the cache again.
                Assert.Equal(Good, File.ReadAllBytes(cached));
            }
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    [Fact]
    public async Task AVersionWithoutAPinAndAFailedDownloadAreRefusedWithoutTheAddress()
    {
        var (w, store) = Device();
        using (w)
        {
            // Without a pin the request is refused before it reaches the store, hence no
            // downloads.
            var unknown = await Ask(w, 7, null);
            Assert.Contains("Version 7 of the content bundle has no pinned checksum", unknown.error, StringComparison.Ordinal);
            Assert.Equal(0, store.Downloads);

            // No archive is set, so the store fails with a message that includes the address. The
            // request's error keeps its own opening words but must not repeat the token.
            var offline = await Ask(w, 1, ContentBundles.Sha256Of(Good));
            Assert.StartsWith("The content bundle could not be downloaded: ", offline.error, StringComparison.Ordinal);
            Assert.DoesNotContain("s3cr3t", offline.error, StringComparison.Ordinal);

            var elsewhere = await Ask(w, 1, ContentBundles.Sha256Of(Good), "https://example.com/bundle.zip");
            Assert.Contains("not an object of the game's file store", elsewhere.error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Names are refused, not tidied up: "./a.png" and "scarves//a.png" would resolve to places
    /// inside the folder and still throw. An accepted name comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("scarves/Spain.png", true)]
    [InlineData("a.png", true)]
    [InlineData("../a.png", false)]
    [InlineData("scarves/../../a.png", false)]
    [InlineData("/a.png", false)]
    [InlineData("C:/a.png", false)]
    [InlineData("scarves\\..\\a.png", false)]
    [InlineData("scarves//a.png", false)]
    [InlineData("./a.png", false)]
    public void AnEntryNameIsKeptOnlyInsideTheBundlesFolder(string name, bool kept)
    {
        if (kept)
        {
            Assert.Equal(name, BundleArchive.CheckedName(name));
        }
        else
        {
            Assert.Throws<InvalidDataException>(() => BundleArchive.CheckedName(name));
        }
    }
}
