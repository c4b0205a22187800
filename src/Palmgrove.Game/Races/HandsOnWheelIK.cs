/*
 * Start looks up the Animator on this same object, and each OnAnimatorIK call then pins both hands
 * to their targets, unless there is no animator or enableIK is off.
 */
using Palmgrove.Platform.Animation;

namespace Palmgrove.Game.Races;

/// <summary>Keeps a driver model's hands on the handlebar, in its animator's inverse-kinematics pass.</summary>
public sealed class HandsOnWheelIK : MonoBehaviour, IAnimatorIK
{
    public bool enableIK = true;
    [SceneRequired]
    public Transform? leftHandTarget;
    [SceneRequired]
    public Transform? rightHandTarget;
    public Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator is null || !enableIK)
        {
            return;
        }
        Hold(AvatarIKGoal.LeftHand, leftHandTarget);
        Hold(AvatarIKGoal.RightHand, rightHandTarget);
    }

    void Hold(AvatarIKGoal hand, Transform? target)
    {
        // The null test covers an unassigned target, the engine's own truth test a destroyed one;
        // either way only this hand is skipped.
        if (target is null || !target)
        {
            return;
        }
        // At weight 1 the target fully overrides the animated hand pose, with no blending.
        animator!.SetIKPositionWeight(hand, 1);
        animator.SetIKRotationWeight(hand, 1);
        animator.SetIKPosition(hand, target.position);
        animator.SetIKRotation(hand, target.rotation);
    }
}
