using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.Rewards;

/// <summary>
/// The gift box's look of its taps: each tap tilts it the other way and swells it a little more, and it settles
/// back between taps. When the box goes, its hint goes with it.
/// </summary>
public sealed class GiftBoxShake : MonoBehaviour
{
    const float TiltDegrees = 12f;
    const float SwellPerTap = 0.04f;
    const float Settle = 10f;

    public GameObject? hint;

    Animator? animator;
    float tilt;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (animator is null)
        {
            return;
        }
        var taps = animator.GetInteger("TAP");
        var target = taps == 0 ? 0 : animator.GetBool("TAP BOOL") ? TiltDegrees : -TiltDegrees;
        tilt += (target - tilt) * Math.Min(1f, Settle * Time.deltaTime);
        transform.localEulerAngles = new Vector3(0, 0, tilt);
        transform.localScale = new Vector3(1 + SwellPerTap * taps);
    }

    protected override void OnDisable() => hint?.SetActive(false);
}
