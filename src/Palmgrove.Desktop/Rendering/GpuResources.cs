using System.Numerics;
using Palmgrove.Platform.Rendering;
using Raylib_cs;
using Mesh = Palmgrove.Platform.Rendering.Mesh;
using Texture2D = Palmgrove.Platform.Rendering.Texture2D;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// GPU copies of meshes and textures, uploaded when first drawn and again when their version moves.
/// A copy is freed once its object is destroyed, or when it went undrawn for a while (its object was
/// probably dropped with its scene; drawing it again uploads it again). Main thread, window open.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    // About five seconds at 60 frames a second.
    const int UnusedFramesBeforeRelease = 300;

    // Raylib indexes triangles with 16 bits; bigger meshes are drawn without an index list.
    const int LargestIndexedVertexCount = ushort.MaxValue + 1;

    readonly Dictionary<Mesh, Entry<Raylib_cs.Mesh>> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture2D, Entry<Raylib_cs.Texture2D>> textures = new(ReferenceEqualityComparer.Instance);
    // Kept until released or destroyed, however long undrawn: they hold pictures nothing else has.
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    int frame;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count + targets.Count;

    /// <summary>Starts a frame; frees what belongs to destroyed objects or went unused.</summary>
    public void BeginFrame()
    {
        frame++;
        Release(meshes, static m => !m, static gpu => Raylib.UnloadMesh(gpu));
        Release(textures, static t => !t, static gpu => Raylib.UnloadTexture(gpu));
        List<RenderTexture>? gone = null;
        foreach (var target in targets.Keys)
        {
            if (!target)
            {
                (gone ??= new()).Add(target);
            }
        }
        foreach (var target in gone ?? [])
        {
            ReleaseTarget(target);
        }
    }

    /// <summary>
    /// The GPU render target of <paramref name="texture"/>, made (cleared to transparent black) on first
    /// use. Call outside any other texture mode: making one binds its framebuffer for the clear.
    /// </summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var gpu))
        {
            return gpu;
        }
        gpu = Raylib.LoadRenderTexture(texture.width, texture.height);
        if (gpu.Id == 0)
        {
            throw new InvalidOperationException($"The GPU could not make a {texture.width}x{texture.height} render target.");
        }
        Raylib.SetTextureFilter(gpu.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(gpu);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Raylib.EndTextureMode();
        targets[texture] = gpu;
        return gpu;
    }

    /// <summary>The GPU render target of <paramref name="texture"/> when one was made.</summary>
    public bool TryGetTarget(RenderTexture texture, out RenderTexture2D gpu) => targets.TryGetValue(texture, out gpu);

    /// <summary>Frees the GPU render target of <paramref name="texture"/>, if any.</summary>
    public void ReleaseTarget(RenderTexture texture)
    {
        if (targets.Remove(texture, out var gpu))
        {
            Raylib.UnloadRenderTexture(gpu);
        }
    }

    /// <summary>The GPU texture id to sample for <paramref name="texture"/>; the default white texel when it has none yet.</summary>
    public uint TextureId(Texture texture) => texture switch
    {
        Texture2D picture => GetTexture(picture).Id,
        RenderTexture target when TryGetTarget(target, out var gpu) => gpu.Texture.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>The uploaded copy of <paramref name="mesh"/>; false when it has nothing to draw.</summary>
    public bool TryGetMesh(Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version)
        {
            entry.LastUsed = frame;
            gpu = entry.Gpu;
            return gpu.VertexCount > 0;
        }
        if (entry is not null)
        {
            Raylib.UnloadMesh(entry.Gpu);
            meshes.Remove(mesh);
        }
        if (mesh.IndexSpan.Length == 0)
        {
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        meshes[mesh] = new Entry<Raylib_cs.Mesh>(gpu, mesh.Version, frame);
        return true;
    }

    /// <summary>The uploaded copy of <paramref name="texture"/>.</summary>
    public Raylib_cs.Texture2D GetTexture(Texture2D texture)
    {
        if (textures.TryGetValue(texture, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }
            if (entry.Gpu.Width == texture.width && entry.Gpu.Height == texture.height)
            {
                fixed (Color32* pixels = texture.PixelSpan)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }
                entry.Version = texture.Version;
                return entry.Gpu;
            }
            Raylib.UnloadTexture(entry.Gpu);
            textures.Remove(texture);
        }
        Raylib_cs.Texture2D gpu;
        fixed (Color32* pixels = texture.PixelSpan)
        {
            // Both count rows from the bottom, so the pixels go up as they are.
            var image = new Image { Data = pixels, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        textures[texture] = new Entry<Raylib_cs.Texture2D>(gpu, texture.Version, frame);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            Raylib.UnloadMesh(entry.Gpu);
        }
        foreach (var entry in textures.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
        foreach (var gpu in targets.Values)
        {
            Raylib.UnloadRenderTexture(gpu);
        }
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    void Release<TKey, TGpu>(Dictionary<TKey, Entry<TGpu>> cache, Func<TKey, bool> destroyed, Action<TGpu> unload) where TKey : notnull
    {
        List<TKey>? gone = null;
        foreach (var (key, entry) in cache)
        {
            if (destroyed(key) || frame - entry.LastUsed > UnusedFramesBeforeRelease)
            {
                (gone ??= new()).Add(key);
            }
        }
        if (gone is null)
        {
            return;
        }
        foreach (var key in gone)
        {
            unload(cache[key].Gpu);
            cache.Remove(key);
        }
    }

    static Raylib_cs.Mesh Upload(Mesh source)
    {
        var positions = source.PositionSpan;
        var normals = source.NormalSpan;
        var uvs = source.UvSpan;
        var colors = source.ColorSpan;
        var indices = source.IndexSpan;
        var indexed = positions.Length <= LargestIndexedVertexCount;
        var vertexCount = indexed ? positions.Length : indices.Length;

        var gpu = new Raylib_cs.Mesh(vertexCount, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (colors.Length > 0)
        {
            gpu.AllocColors();
        }
        if (indexed)
        {
            gpu.AllocIndices();
            for (var i = 0; i < indices.Length; i++)
            {
                gpu.Indices[i] = (ushort)indices[i];
            }
        }
        for (var v = 0; v < vertexCount; v++)
        {
            var from = indexed ? v : indices[v];
            Write3(gpu.Vertices, v, positions[from]);
            Write3(gpu.Normals, v, normals.Length > 0 ? normals[from] : Vector3.Zero);
            var uv = uvs.Length > 0 ? uvs[from] : Vector2.Zero;
            gpu.TexCoords[(v * 2) + 0] = uv.X;
            gpu.TexCoords[(v * 2) + 1] = uv.Y;
            if (colors.Length > 0)
            {
                Color32 c = colors[from];
                gpu.Colors[(v * 4) + 0] = c.r;
                gpu.Colors[(v * 4) + 1] = c.g;
                gpu.Colors[(v * 4) + 2] = c.b;
                gpu.Colors[(v * 4) + 3] = c.a;
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    static void Write3(float* into, int vertex, Vector3 value)
    {
        into[(vertex * 3) + 0] = value.X;
        into[(vertex * 3) + 1] = value.Y;
        into[(vertex * 3) + 2] = value.Z;
    }

    sealed class Entry<TGpu>(TGpu gpu, int version, int lastUsed)
    {
        public TGpu Gpu { get; } = gpu;
        public int Version { get; set; } = version;
        public int LastUsed { get; set; } = lastUsed;
    }
}
