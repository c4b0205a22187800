using System.Numerics;

namespace Palmgrove.Platform.Input;

/// <summary>A finger on the screen this frame, in screen pixels (origin bottom-left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
