namespace Palmgrove.Platform.Animation;

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameter
{
    Float,
    Int,
    Bool,
    Trigger,
}
