using Palmgrove.Platform.Animation;

namespace Palmgrove.Game.Widgets.Effects;

/// <summary>Starts its object's animation at a random point, so copies of one animation do not move in step.</summary>
public sealed class RandomAnimationStart : MonoBehaviour
{
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (!animator)
        {
            Debug.LogWarning(name + " has no animator to start at a random point.");
            return;
        }
        var state = animator!.GetCurrentAnimatorStateInfo(0);
        animator.Play(state.fullPathHash, 0, Random.Range(0f, 1f));
    }
}
