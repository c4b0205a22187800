namespace Palmgrove.Platform.Interface;

/// <summary>What an <see cref="InterfaceDrawItem"/> draws.</summary>
public enum InterfaceDrawKind
{
    /// <summary>A quad filled with a colour, or with a texture area tinted by it.</summary>
    Quad,
    /// <summary>Lines of text.</summary>
    Text,
}
