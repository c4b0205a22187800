namespace Palmgrove.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its vector into a velocity change at the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons: Δv = F / mass × fixed step.</summary>
    Force,
    /// <summary>An acceleration, mass ignored: Δv = a × fixed step.</summary>
    Acceleration,
    /// <summary>An impulse in newton-seconds: Δv = I / mass.</summary>
    Impulse,
    /// <summary>A velocity change, mass ignored: Δv = v.</summary>
    VelocityChange,
}
