namespace Palmgrove.Platform.Interface;

/// <summary>What a scroll rect does when its content is pulled past the edges of the view.</summary>
public enum ScrollMovementType
{
    /// <summary>The content goes wherever it is pulled.</summary>
    Unrestricted,
    /// <summary>It can be pulled past the edges with resistance and springs back when let go.</summary>
    Elastic,
    /// <summary>It stops at the edges.</summary>
    Clamped,
}
