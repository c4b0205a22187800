using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>Clips drawing and pointer hits of everything under the element to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask2D : MonoBehaviour
{
}
