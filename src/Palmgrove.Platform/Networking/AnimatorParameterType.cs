namespace Palmgrove.Platform.Networking;

/// <summary>Kinds of parameter a <see cref="NetworkAnimator"/> replicates.</summary>
public enum AnimatorParameterType : byte
{
    Float,
    Int,
    Bool,
    /// <summary>Fires once on every device each time it is set.</summary>
    Trigger,
}
