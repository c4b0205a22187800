using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

// The inverse-kinematics goals: content binds each goal to the bone it moves; in each pass the bound bones
// start from the frame's pose (the animated one, or their rest pose when no clip moves them),
// IAnimatorIK behaviours on the same object set goals, and each goal with a weight above 0 moves its bone
// that far toward the goal.
public sealed partial class Animator
{
    readonly Goal[] goals = [new(), new(), new(), new()];

    /// <summary>Binds <paramref name="goal"/> to the bone it moves; its rest pose is the bone's local pose now.</summary>
    public void BindGoal(AvatarIKGoal goal, Transform bone)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var g = goals[(int)goal];
        g.Bone = bone;
        g.RestPosition = bone.localPosition;
        g.RestRotation = bone.localRotation;
    }

    /// <summary>The bone bound to <paramref name="goal"/>, or null.</summary>
    public Transform? GetGoalBone(AvatarIKGoal goal) => goals[(int)goal].Bone;

    /// <summary>How far (0 to 1) the bone moves toward the goal's position in this pass.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => goals[(int)goal].PositionWeight = Mathf.Clamp01(value);

    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => goals[(int)goal].RotationWeight = Mathf.Clamp01(value);

    /// <summary>The goal's position in world space; non-finite positions are ignored.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z))
        {
            goals[(int)goal].Position = position;
        }
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goals[(int)goal].Rotation = Quat.Normalize(rotation);

    public Vector3 GetIKPosition(AvatarIKGoal goal) => goals[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => goals[(int)goal].Rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => goals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => goals[(int)goal].RotationWeight;

    void RunIKPass()
    {
        foreach (var g in goals)
        {
            g.PositionWeight = g.RotationWeight = 0;
            if (g.Bone is { } bone && bone)
            {
                if (playback is null || !playback.Drives(bone))
                {
                    bone.localPosition = g.RestPosition;
                    bone.localRotation = g.RestRotation;
                }
                g.Position = bone.position;
                g.Rotation = bone.rotation;
            }
        }
        // Walked by index without a copy: a callback that adds a component adds it after the ones being called.
        for (var i = 0; i < gameObject.components.Count; i++)
        {
            if (gameObject.components[i] is IAnimatorIK ik and Behaviour { isActiveAndEnabled: true, destroyed: false })
            {
                try
                {
                    ik.OnAnimatorIK(0);
                }
                catch (Exception ex)
                {
                    world.Log.Exception(ex);
                }
            }
        }
        foreach (var g in goals)
        {
            if (g.Bone is not { } bone || !bone)
            {
                continue;
            }
            if (g.PositionWeight > 0)
            {
                bone.position = Vector3.Lerp(bone.position, g.Position, g.PositionWeight);
            }
            if (g.RotationWeight > 0)
            {
                bone.rotation = Quat.Slerp(bone.rotation, g.Rotation, g.RotationWeight);
            }
        }
    }

    sealed class Goal
    {
        public Transform? Bone;
        public Vector3 RestPosition;
        public Quaternion RestRotation = Quaternion.Identity;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public float PositionWeight;
        public float RotationWeight;
    }
}
