using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Animation;

// A World's enabled animators, run in creation order once a frame. The pass sits at the start of the
// render phase: after every LateUpdate has placed the figures and the network has brought the parameters
// other devices set, before anything is drawn.
internal sealed class AnimationSystem
{
    readonly List<Animator> animators = new();
    readonly World world;

    AnimationSystem(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Render, Run, order: -100);
    }

    public static AnimationSystem Of(World world) => world.GetService(static w => new AnimationSystem(w));

    public void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    public void Remove(Animator animator) => animators.Remove(animator);

    void Run()
    {
        var dt = world.Time.DeltaTime;
        foreach (var animator in animators.ToArray())
        {
            if (animator && animator.isActiveAndEnabled)
            {
                animator.RunPass(dt);
            }
        }
    }
}
