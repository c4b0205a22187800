/*
 * Computes the pose of the animated element for one frame, from the rest pose and clocks that the
 * other half of the class sets up. Advance picks the rule by type and receives the frame's scaled
 * time. Shake, pulse and flicker follow a sine of a growing clock and have no end, while slide,
 * grow, smash and jelly set a flag once they reach the rest pose. The turn has no flag: it settles
 * because its target stays the same.
 */
namespace Palmgrove.Game.Widgets;

// One frame of each type's rule; an entrance rule does nothing once its end flag is set.
public sealed partial class UIAnimator
{
    void Advance(float dt)
    {
        var s = originalScale;
        switch (animationType)
        {
            case UIAnimationType.ShakeButton:
                // At speed 1 the clock gains 10 radians a second, so one swing to both sides takes
                // about 0.63 seconds.
                shakeTime += dt * 10f * animationSpeed;
                transform.localRotation = Quat.AngleAxis(MathF.Sin(shakeTime) * 5f * forceMultiplier, Vector3.UnitZ);
                break;
            case UIAnimationType.PulseNotification:
                pulseTime += 2f * dt * animationSpeed;
                // Scaling from the stored rest scale, not the current one, keeps the pulse between
                // 0.9 and 1.1 times it without drift.
                transform.localScale = s * (1f + (0.1f * MathF.Sin(pulseTime)));
                break;
            case UIAnimationType.SlideBounceIn or UIAnimationType.SlideBounceInFromLeft or UIAnimationType.SlideBounceInFromRight:
                Slide(dt);
                break;
            case UIAnimationType.VerticalGrow:
                Grow(dt, t => new Vector3(s.X, t * s.Y, s.Z));
                break;
            case UIAnimationType.HorizontalGrow:
                Grow(dt, t => new Vector3(t * s.X, s.Y, s.Z));
                break;
            case UIAnimationType.UniformGrow:
                Grow(dt, t => new Vector3(t * s.X, t * s.Y, s.Z));
                break;
            case UIAnimationType.SmashIn:
                Smash(dt);
                break;
            case UIAnimationType.FadeFlicker:
                fadeTime += dt * animationSpeed;
                if (canvasGroup)
                {
                    canvasGroup!.alpha = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * fadeTime));
                }
                break;
            case UIAnimationType.RotateIn:
                var turned = Quat.RotateTowards(transform.localRotation, Quaternion.Identity, animationSpeed * 360f * dt);
                // Less than one degree from the target the rotation snaps to identity, so the turn
                // ends exactly there.
                transform.localRotation = Quat.Angle(turned, Quaternion.Identity) < 1f ? Quaternion.Identity : turned;
                break;
            case UIAnimationType.JellyPop:
                Jelly(dt);
                break;
        }
    }

    void Slide(float dt)
    {
        if (slideInDone)
        {
            return;
        }
        // At speed 1 the element covers the whole start offset in one second, at an even pace.
        var moved = Vec3.MoveTowards(transform.localPosition, originalPosition, animationSpeed * SlideDistance * dt);
        if (Vector3.Distance(moved, originalPosition) < 0.1f)
        {
            moved = originalPosition;
            slideInDone = true;
        }
        transform.localPosition = moved;
    }

    /// <summary>
    /// Takes the scale as a function of progress from 0 to 1, so the three grow types share one
    /// clock and flag. Clamping makes the last frame write the exact rest scale.
    /// </summary>
    void Grow(float dt, Func<float, Vector3> scaleAt)
    {
        if (growInDone)
        {
            return;
        }
        growTime += dt * animationSpeed;
        var t = Mathf.Clamp01(growTime);
        transform.localScale = scaleAt(t);
        growInDone = t >= 1f;
    }

    void Smash(float dt)
    {
        if (smashInDone)
        {
            return;
        }
        smashTime += dt * animationSpeed;
        var t = Mathf.Clamp01(smashTime);
        transform.localPosition = Vec3.Lerp(originalPosition + new Vector3(0f, SmashRise, 0f), originalPosition, t);
        transform.localScale = Vec3.Lerp(2f * originalScale, originalScale, t);
        smashInDone = t >= 1f;
    }

    void Jelly(float dt)
    {
        if (jellyDone)
        {
            return;
        }
        jellyTime += dt * animationSpeed;
        var p = jellyTime / JellySeconds;
        if (p >= 1f)
        {
            transform.localScale = originalScale;
            jellyDone = true;
            return;
        }
        // The swell fades as p nears 1: 0.3 seconds in at speed 1, p is 0.5 and the scale is 1.125
        // times the rest scale.
        transform.localScale = originalScale * (1f + (0.25f * (1f - p) * MathF.Sin(MathF.PI * p)));
    }
}
