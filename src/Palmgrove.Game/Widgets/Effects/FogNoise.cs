namespace Palmgrove.Game.Widgets.Effects;

/// <summary>
/// Soft fractal value noise in 0..1 for the fog: three octaves over a lattice of cells eight voxels wide at
/// noise size 1 (a larger noise size gives smaller features), the same for the same seed.
/// </summary>
public static class FogNoise
{
    const float CellVoxels = 8f;
    const int Octaves = 3;

    /// <summary>Writes the noise of a width × height × depth block (width = depth = <paramref name="size"/>) into <paramref name="into"/>, x fastest, then y, then z.</summary>
    public static void Fill(Span<float> into, int size, int height, float seed, float noiseSize)
    {
        if (into.Length != size * size * height)
        {
            throw new ArgumentException($"{into.Length} values for {size} × {height} × {size} voxels.", nameof(into));
        }
        var scale = (float.IsFinite(noiseSize) ? noiseSize : 1f) / CellVoxels;
        var salt = BitConverter.SingleToInt32Bits(float.IsFinite(seed) ? seed : 0f);
        var i = 0;
        for (var z = 0; z < size; z++)
        {
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    into[i++] = At(x * scale, y * scale, z * scale, salt);
                }
            }
        }
    }

    /// <summary>The noise at a point in lattice units.</summary>
    public static float At(float x, float y, float z, int salt)
    {
        var sum = 0f;
        var amplitude = 1f;
        var total = 0f;
        for (var octave = 0; octave < Octaves; octave++)
        {
            sum += amplitude * Value(x, y, z, salt + octave);
            total += amplitude;
            amplitude *= 0.5f;
            x *= 2f;
            y *= 2f;
            z *= 2f;
        }
        return sum / total;
    }

    static float Value(float x, float y, float z, int salt)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var z0 = (int)MathF.Floor(z);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        var tz = Smooth(z - z0);
        var c00 = Lerp(Corner(x0, y0, z0, salt), Corner(x0 + 1, y0, z0, salt), tx);
        var c10 = Lerp(Corner(x0, y0 + 1, z0, salt), Corner(x0 + 1, y0 + 1, z0, salt), tx);
        var c01 = Lerp(Corner(x0, y0, z0 + 1, salt), Corner(x0 + 1, y0, z0 + 1, salt), tx);
        var c11 = Lerp(Corner(x0, y0 + 1, z0 + 1, salt), Corner(x0 + 1, y0 + 1, z0 + 1, salt), tx);
        return Lerp(Lerp(c00, c10, ty), Lerp(c01, c11, ty), tz);
    }

    static float Smooth(float t) => t * t * (3f - (2f * t));

    static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    // A well-mixed hash of the lattice point, as a value in 0..1.
    static float Corner(int x, int y, int z, int salt)
    {
        var h = (uint)salt;
        h ^= (uint)x * 0x8DA6B343u;
        h ^= (uint)y * 0xD8163841u;
        h ^= (uint)z * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
