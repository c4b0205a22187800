/*
 * Supplies the component count and the packing for each vector type and the quaternion, while the
 * base converter does the JSON work. The order in FromComponents and ToComponents must agree with
 * the base's key order x, y, z, w, or values would be stored under the wrong keys.
 */
using System.Numerics;

namespace Palmgrove.Platform.Storage;

internal sealed class Vector2JsonConverter : FloatComponentsConverter<Vector2>
{
    protected override int Count => 2;

    protected override Vector2 FromComponents(ReadOnlySpan<float> c) => new(c[0], c[1]);

    /// <summary>
    /// CopyTo needs room for all components; the base passes a span of exactly Count floats.
    /// </summary>
    protected override void ToComponents(Vector2 value, Span<float> c) => value.CopyTo(c);
}

internal sealed class Vector3JsonConverter : FloatComponentsConverter<Vector3>
{
    protected override int Count => 3;

    protected override Vector3 FromComponents(ReadOnlySpan<float> c) => new(c[0], c[1], c[2]);

    protected override void ToComponents(Vector3 value, Span<float> c) => value.CopyTo(c);
}

internal sealed class Vector4JsonConverter : FloatComponentsConverter<Vector4>
{
    protected override int Count => 4;

    protected override Vector4 FromComponents(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);

    protected override void ToComponents(Vector4 value, Span<float> c) => value.CopyTo(c);
}

internal sealed class QuaternionJsonConverter : FloatComponentsConverter<Quaternion>
{
    protected override int Count => 4;

    protected override Quaternion FromComponents(ReadOnlySpan<float> c) => new(c[0], c[1], c[2], c[3]);

    /// <summary>
    /// Written out by hand in the same order in which FromComponents passes them to the
    /// constructor, with W last.
    /// </summary>
    protected override void ToComponents(Quaternion value, Span<float> c)
    {
        c[0] = value.X;
        c[1] = value.Y;
        c[2] = value.Z;
        c[3] = value.W;
    }
}
