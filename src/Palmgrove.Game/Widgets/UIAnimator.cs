/*
 * Prepares an interface element for its animation and drives it frame by frame. Start records the
 * rest pose, moves the element to its type's start pose and schedules StartAnimation by name after
 * the delay. Until that call sets animationStarted, Update leaves the element alone; afterwards it
 * passes the scaled frame time to Advance, which holds the motion rules. The clocks, end flags and
 * rest pose are the state these steps share.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>
/// Gives one interface element an entrance or idle animation: the element waits in its type's start pose for
/// <see cref="delay"/> seconds of game time, then moves on scaled time. Entrance types end at the rest pose; the idle
/// ones (shake, pulse, fade flicker) run while the element is active. Nothing replays it.
/// </summary>
public sealed partial class UIAnimator : MonoBehaviour
{
    /// <summary>
    /// Sets both the start offset and the slide speed, so changing it alters the distance but not
    /// the duration.
    /// </summary>
    const float SlideDistance = 800f;
    const float SmashRise = 200f;
    /// <summary>
    /// Length of the jelly pop at speed 1; at speed 2 it takes 0.3 seconds.
    /// </summary>
    const float JellySeconds = 0.6f;

    public UIAnimationType animationType = UIAnimationType.None;
    public float delay;
    /// <summary>
    /// Multiplies the frame time in each rule; at 0 the clocks stand still and no entrance ends.
    /// </summary>
    public float animationSpeed = 1f;
    public int forceMultiplier = 1;

    /// <summary>
    /// The rest position and scale, in local space, that the rules measure from and the entrances
    /// end on.
    /// </summary>
    public Vector3 originalPosition;
    public Vector3 originalScale;

    /// <summary>
    /// These clocks count time already multiplied by the speed, so a speed changed midway alters
    /// the pace without a jump.
    /// </summary>
    public float shakeTime;
    public float pulseTime;
    public float growTime;
    public float smashTime;
    public float fadeTime;
    public float jellyTime;

    public bool slideInDone;
    public bool growInDone;
    public bool smashInDone;
    public bool jellyDone;
    public bool animationStarted;

    public CanvasGroup? canvasGroup;

    /// <summary>
    /// The rest pose has to be read before ApplyStartPose moves the element; read later, an
    /// entrance would end on its own start pose.
    /// </summary>
    protected override void Start()
    {
        originalPosition = transform.localPosition;
        originalScale = transform.localScale;
        canvasGroup = GetComponent<CanvasGroup>();
        // Flicker works through a canvas group's alpha, so one is added when the element has none;
        // other types do without.
        if (!canvasGroup && animationType == UIAnimationType.FadeFlicker)
        {
            canvasGroup = gameObject.AddComponent<CanvasGroup>();
        }
        ApplyStartPose();
        Invoke(nameof(StartAnimation), delay);
    }

    /// <summary>Starts the animation: marks it started and resets its type's clock and end flag.</summary>
    public void StartAnimation()
    {
        // This lets Update begin moving the element. The start pose is not applied again here: a
        // second call would replay a grow, whose scale comes from its clock, but a finished slide
        // would end at once because it moves from where the element stands.
        animationStarted = true;
        switch (animationType)
        {
            case UIAnimationType.SlideBounceIn or UIAnimationType.SlideBounceInFromLeft or UIAnimationType.SlideBounceInFromRight:
                slideInDone = false;
                break;
            case UIAnimationType.VerticalGrow or UIAnimationType.HorizontalGrow or UIAnimationType.UniformGrow:
                growInDone = false;
                growTime = 0f;
                break;
            case UIAnimationType.SmashIn:
                smashInDone = false;
                smashTime = 0f;
                break;
            case UIAnimationType.FadeFlicker:
                fadeTime = 0f;
                break;
            case UIAnimationType.JellyPop:
                jellyTime = 0f;
                jellyDone = false;
                break;
        }
    }

    protected override void Update()
    {
        if (animationStarted)
        {
            Advance(Time.deltaTime);
        }
    }

    /// <summary>
    /// Types without a case here, such as shake and pulse, wait in the rest pose.
    /// </summary>
    void ApplyStartPose()
    {
        var s = originalScale;
        switch (animationType)
        {
            case UIAnimationType.SlideBounceIn:
                transform.localPosition = originalPosition + new Vector3(0f, SlideDistance, 0f);
                break;
            case UIAnimationType.SlideBounceInFromLeft:
                transform.localPosition = originalPosition + new Vector3(-SlideDistance, 0f, 0f);
                break;
            case UIAnimationType.SlideBounceInFromRight:
                transform.localPosition = originalPosition + new Vector3(SlideDistance, 0f, 0f);
                break;
            case UIAnimationType.VerticalGrow:
                transform.localScale = new Vector3(s.X, 0f, s.Z);
                break;
            case UIAnimationType.HorizontalGrow:
                transform.localScale = new Vector3(0f, s.Y, s.Z);
                break;
            case UIAnimationType.UniformGrow:
                // Z is zero too while waiting; the first grow frame puts it back to its rest
                // value.
                transform.localScale = Vector3.Zero;
                break;
            case UIAnimationType.SmashIn:
                // Twice the size and raised by SmashRise is the pose Smash computes at progress 0,
                // so the fall starts without a jump.
                transform.localScale = 2f * s;
                transform.localPosition = originalPosition + new Vector3(0f, SmashRise, 0f);
                break;
            case UIAnimationType.FadeFlicker:
                if (canvasGroup)
                {
                    canvasGroup!.alpha = 1f;
                }
                break;
            case UIAnimationType.RotateIn:
                // Half a turn away from identity, which RotateIn covers in half a second at speed
                // 1.
                transform.localRotation = Quat.AngleAxis(-180f, Vector3.UnitZ);
                break;
            case UIAnimationType.JellyPop:
                transform.localScale = 0.8f * s;
                break;
        }
    }
}
