using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Rendering;

/// <summary>
/// A line of text the desktop draws over every camera's view, until the interface toolkit draws texts.
/// Plain text: nothing in it is read as markup.
/// </summary>
public sealed class OverlayText : Behaviour
{
    public string text { get; set; } = string.Empty;

    /// <summary>Where the text's centre stands, as a fraction of the screen (0, 0) bottom left to (1, 1) top right.</summary>
    public Vector2 position { get; set; } = new(0.5f, 0.5f);

    /// <summary>Height of the letters as a fraction of the screen's height.</summary>
    public float size { get; set; } = 0.05f;

    public Color color { get; set; } = Color.white;
}
