using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Bundles;

/// <summary>A loaded content bundle: the files of its archive by name, and pictures made from them.</summary>
public sealed class AssetBundle
{
    readonly IReadOnlyDictionary<string, byte[]> entries;

    AssetBundle(string name, int version, IReadOnlyDictionary<string, byte[]> entries)
    {
        this.name = name;
        this.version = version;
        this.entries = entries;
    }

    /// <summary>The bundle's object path in the file store ("assetbundles/bigassets").</summary>
    public string name { get; }

    public int version { get; }

    /// <summary>Opens a verified archive (see <see cref="BundleArchive.Unpack"/> for what refuses it).</summary>
    public static AssetBundle Open(string name, int version, byte[] archive) => new(name, version, BundleArchive.Unpack(archive));

    public bool Contains(string assetName) => entries.ContainsKey(assetName);

    /// <summary>The names of the bundle's files, in order.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => entries.Keys.Order(StringComparer.Ordinal).ToList();

    /// <summary>A file's bytes, or null when the bundle has none of that name.</summary>
    public byte[]? LoadBytes(string assetName) => entries.TryGetValue(assetName, out var bytes) ? bytes : null;

    /// <summary>A picture of the bundle as a texture named after its file, or null when it is missing or no picture.</summary>
    public Texture2D? LoadTexture(string assetName)
    {
        if (LoadBytes(assetName) is not { } bytes)
        {
            return null;
        }
        var texture = new Texture2D(2, 2) { name = Path.GetFileName(assetName) };
        return texture.LoadImage(bytes) ? texture : null;
    }
}
