namespace Palmgrove.Platform.Animation;

/// <summary>The limbs an <see cref="Animator"/>'s inverse-kinematics pass can place.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
