namespace Palmgrove.Platform.Storage;

/// <summary>A decoded picture: <see cref="Width"/> × <see cref="Height"/> pixels, RGBA8, rows top-down.</summary>
/// <param name="Width">Width in pixels.</param>
/// <param name="Height">Height in pixels.</param>
/// <param name="Rgba">Width × Height × 4 bytes, red first, first row at the top.</param>
public readonly record struct DecodedImage(int Width, int Height, byte[] Rgba);
