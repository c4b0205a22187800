namespace Palmgrove.Platform.Interface.Layout;

/// <summary>Where an element hangs in its parent: a corner, an edge's middle, the centre, or stretched along one or both sides.</summary>
public enum AnchorPreset
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,

    /// <summary>Across the whole width, at the top.</summary>
    StretchTop,

    /// <summary>Across the whole width, at the vertical middle.</summary>
    StretchMiddle,

    /// <summary>Across the whole width, at the bottom.</summary>
    StretchBottom,

    /// <summary>Down the whole height, at the left.</summary>
    StretchLeft,

    /// <summary>Down the whole height, at the horizontal middle.</summary>
    StretchCentre,

    /// <summary>Down the whole height, at the right.</summary>
    StretchRight,

    /// <summary>Over the whole parent.</summary>
    Stretch,
}
