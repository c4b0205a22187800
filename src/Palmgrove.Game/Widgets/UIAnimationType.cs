namespace Palmgrove.Game.Widgets;

/// <summary>The entrance or idle animation a <see cref="UIAnimator"/> plays.</summary>
public enum UIAnimationType
{
    None = 0,
    ShakeButton = 1,
    PulseNotification = 2,
    SlideBounceIn = 3,
    VerticalGrow = 4,
    HorizontalGrow = 5,
    UniformGrow = 6,
    SmashIn = 7,
    FadeFlicker = 8,
    SlideBounceInFromLeft = 9,
    SlideBounceInFromRight = 10,
    RotateIn = 11,
    JellyPop = 12,
}
