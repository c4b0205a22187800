using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>One graphic under a screen point; <see cref="index"/> 0 is the front-most.</summary>
public readonly record struct RaycastResult(GameObject gameObject, Graphic graphic, Vector2 screenPosition, int index)
{
    public bool isValid => gameObject is not null;
}
