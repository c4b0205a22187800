using System.Numerics;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

/// <summary>
/// A figure's animator: named parameters that game code sets and reads, and the inverse-kinematics pass
/// that puts limbs on goals. Content declares the parameters and binds each goal to the bone it moves.
/// In each frame's pass (after LateUpdate, before drawing) the bound bones go back to their rest pose,
/// <see cref="IAnimatorIK"/> behaviours on the same object set goals, and each goal with a weight above 0
/// moves its bone that far toward the goal. Main thread only.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, (AnimatorParameter Type, float Value)> parameters = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly Goal[] goals = [new(), new(), new(), new()];

    /// <summary>Declares a parameter with its starting value; content does this when it builds the figure.</summary>
    public void AddParameter(string name, AnimatorParameter type, float initialValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters[name] = (type, type == AnimatorParameter.Trigger ? 0 : initialValue);
    }

    public IEnumerable<(string Name, AnimatorParameter Type)> Parameters => parameters.Select(p => (p.Key, p.Value.Type));

    public void SetBool(string name, bool value) => Set(name, AnimatorParameter.Bool, value ? 1 : 0);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameter.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameter.Int, value);

    /// <summary>Sets the trigger until <see cref="ResetTrigger"/> (there are no states that would consume it).</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameter.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameter.Trigger, 0);

    public bool GetBool(string name) => Get(name, AnimatorParameter.Bool) != 0;

    public float GetFloat(string name) => Get(name, AnimatorParameter.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameter.Int);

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

    internal override void InvokeOnEnable() => AnimationSystem.Of(world).Add(this);

    internal override void InvokeOnDisable() => AnimationSystem.Of(world).Remove(this);

    internal override void InvokeOnDestroy() => AnimationSystem.Of(world).Remove(this);

    // The pass: rest pose, goals from the behaviours, then the bones moved toward their goals.
    internal void RunIKPass()
    {
        foreach (var g in goals)
        {
            g.PositionWeight = g.RotationWeight = 0;
            if (g.Bone is { } bone && bone)
            {
                bone.localPosition = g.RestPosition;
                bone.localRotation = g.RestRotation;
                g.Position = bone.position;
                g.Rotation = bone.rotation;
            }
        }
        foreach (var component in gameObject.GetComponents<IAnimatorIK>())
        {
            if (component is Behaviour { isActiveAndEnabled: true })
            {
                try
                {
                    component.OnAnimatorIK(0);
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

    void Set(string name, AnimatorParameter type, float value)
    {
        if (Known(name, type))
        {
            parameters[name] = (type, value);
        }
    }

    float Get(string name, AnimatorParameter type) => Known(name, type) ? parameters[name].Value : 0;

    bool Known(string name, AnimatorParameter type)
    {
        if (parameters.TryGetValue(name ?? string.Empty, out var p) && p.Type == type)
        {
            return true;
        }
        if (reported.Add(name ?? string.Empty))
        {
            world.Log.Write(LogLevel.Warning, $"Animator on {this.name} has no {type} parameter '{name}'.");
        }
        return false;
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
