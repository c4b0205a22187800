namespace Palmgrove.Platform.Interface;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, one unit per screen pixel (after the scaler).</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out like an overlay and drawn after the 3D cameras.</summary>
    ScreenSpaceCamera,
    /// <summary>A rectangle placed in the 3D world by its transform; not laid out to the screen; drawn as the screen's camera sees it and hit through its event camera.</summary>
    WorldSpace,
}
