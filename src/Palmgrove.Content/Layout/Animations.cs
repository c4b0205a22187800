using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Layout;

/// <summary>Gives a screen's element its entrance or idle animation, started <paramref name="delay"/> seconds after the screen opens.</summary>
public static class Animations
{
    public static UIAnimator Animate(Component element, UIAnimationType type, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(element);
        var animator = element.gameObject.AddComponent<UIAnimator>();
        animator.animationType = type;
        animator.delay = delay;
        return animator;
    }
}
