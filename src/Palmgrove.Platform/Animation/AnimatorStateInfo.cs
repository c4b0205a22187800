namespace Palmgrove.Platform.Animation;

/// <summary>
/// Where an animator's layer stands: the state (by name hash), its normalised time (the integer part counts
/// finished loops; a state that doesn't loop keeps counting past 1 while it holds its last pose), its length
/// in seconds and whether it loops.
/// </summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, float normalizedTime, float length, float speed, bool loop)
{
    /// <summary>The same hash as <see cref="shortNameHash"/>: states have no layer or machine prefix.</summary>
    public int fullPathHash => shortNameHash;

    /// <summary>True when this is the state named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash;
}
