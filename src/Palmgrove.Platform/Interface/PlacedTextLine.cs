using System.Numerics;

namespace Palmgrove.Platform.Interface;

/// <summary>One laid-out line of a text: its characters and its top-left corner in screen pixels (y up).</summary>
public readonly record struct PlacedTextLine(string Text, Vector2 TopLeft, float Width);
