namespace Palmgrove.Platform.Animation;

/// <summary>
/// A behaviour on an animator's object that sets the animator's IK goals in the inverse-kinematics pass,
/// once per frame after every LateUpdate and before drawing.
/// </summary>
public interface IAnimatorIK
{
    /// <summary>Called in the pass; set goals with <see cref="Animator.SetIKPosition"/> and its weight setters.</summary>
    void OnAnimatorIK(int layerIndex);
}
