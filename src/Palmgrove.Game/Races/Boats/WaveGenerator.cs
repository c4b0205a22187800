using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Races.Boats;

/// <summary>
/// The sea of the boat level, on an object tagged "Waves" that carries its mesh: every frame each vertex is
/// lifted to the wave height at its place. Boats and boat bots read the same height from <see cref="Height"/>
/// at their own point instead of sampling the mesh. Each device animates its own sea from its own clock.
/// </summary>
public sealed class WaveGenerator : MonoBehaviour
{
    public const string WavesTag = "Waves";

    public float waveAmplitude = 0.5f;
    public float waveFrequency = 1f;
    public float waveSpeed = 1f;
    public float noiseScale = 0.1f;
    public float noiseSpeed = 0.5f;

    public MeshFilter? meshFilter;
    public Vector3[] originalVertices = [];
    public Vector3[] displacedVertices = [];

    // The sea is a grid, so its vertices share a few distinct x and z values: each frame the two sines are
    // taken once per distinct value instead of once per vertex, giving the same heights as Height.
    float[] distinctX = [];
    float[] distinctZ = [];
    int[] xSlot = [];
    int[] zSlot = [];
    float[] sineX = [];
    float[] sineZ = [];

    /// <summary>
    /// The wave height at (<paramref name="x"/>, <paramref name="z"/>) of the sea's local plane at game time
    /// <paramref name="t"/>: two sines, one along each axis, and Perlin noise drifting over the plane.
    /// </summary>
    public float Height(float x, float z, float t)
    {
        var a = waveAmplitude;
        var phase = waveSpeed * t;
        return (a * MathF.Sin(phase + (waveFrequency * x)))
            + (a * MathF.Sin(phase + (waveFrequency * z)))
            + (a * Mathf.PerlinNoise((noiseScale * x) + (noiseSpeed * t), (noiseScale * z) + (noiseSpeed * t)));
    }

    /// <summary>The wave height now under the world point <paramref name="world"/>, in the sea's local plane.</summary>
    public float HeightUnder(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world);
        return Height(local.X, local.Z, Time.time);
    }

    /// <summary>The surface as last computed; empty until the sea's first frame.</summary>
    public Vector3[] GetDisplacedVertices() => displacedVertices;

    /// <summary>True once the surface has been computed at least once.</summary>
    public bool HasSurface => displacedVertices.Length > 0;

    protected override void Start()
    {
        meshFilter ??= GetComponent<MeshFilter>();
        if (meshFilter is null)
        {
            Debug.LogWarning($"{name}: the sea has no mesh to move.");
            return;
        }
        originalVertices = meshFilter.mesh.vertices;
        displacedVertices = new Vector3[originalVertices.Length];
        (distinctX, xSlot) = Slots(originalVertices, static v => v.X);
        (distinctZ, zSlot) = Slots(originalVertices, static v => v.Z);
        sineX = new float[distinctX.Length];
        sineZ = new float[distinctZ.Length];
    }

    static (float[] Values, int[] Slot) Slots(Vector3[] vertices, Func<Vector3, float> coordinate)
    {
        var index = new Dictionary<float, int>();
        var slot = new int[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var c = coordinate(vertices[i]);
            if (!index.TryGetValue(c, out var s))
            {
                s = index.Count;
                index.Add(c, s);
            }
            slot[i] = s;
        }
        var values = new float[index.Count];
        foreach (var (c, s) in index)
        {
            values[s] = c;
        }
        return (values, slot);
    }

    protected override void Update()
    {
        if (meshFilter is null || originalVertices.Length == 0)
        {
            return;
        }
        var t = Time.time;
        var a = waveAmplitude;
        var phase = waveSpeed * t;
        for (var i = 0; i < distinctX.Length; i++)
        {
            sineX[i] = a * MathF.Sin(phase + (waveFrequency * distinctX[i]));
        }
        for (var i = 0; i < distinctZ.Length; i++)
        {
            sineZ[i] = a * MathF.Sin(phase + (waveFrequency * distinctZ[i]));
        }
        var drift = noiseSpeed * t;
        for (var i = 0; i < originalVertices.Length; i++)
        {
            var v = originalVertices[i];
            var noise = a * Mathf.PerlinNoise((noiseScale * v.X) + drift, (noiseScale * v.Z) + drift);
            displacedVertices[i] = new Vector3(v.X, sineX[xSlot[i]] + sineZ[zSlot[i]] + noise, v.Z);
        }
        var mesh = meshFilter.mesh;
        mesh.vertices = displacedVertices;
        mesh.RecalculateNormals();
    }
}
