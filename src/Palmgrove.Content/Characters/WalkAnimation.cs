using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.Characters;

/// <summary>
/// On a walking body's root: drives its animator's walk/run blend ("Run") from how fast the body moves over
/// the ground, on every device alike (each sees the same motion), and takes the clips' "Footstep" events.
/// </summary>
public sealed class WalkAnimation : MonoBehaviour
{
    /// <summary>Ground speed, units a second, at which the blend reaches a full run.</summary>
    public float runSpeed = 5f;

    Animator? animator;
    Vector3 last;
    bool placed;
    float blend;

    /// <summary>Heel strikes seen: what a footstep sound would follow.</summary>
    public int steps { get; private set; }

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        placed = false;
    }

    protected override void Update()
    {
        var here = transform.position;
        var dt = Time.deltaTime;
        if (placed && dt > 0 && animator is not null)
        {
            var moved = new Vector2(here.X - last.X, here.Z - last.Z).Length() / dt;
            // Smoothed, so the stutter of replicated poses doesn't flicker the legs.
            blend += (Math.Clamp(moved / runSpeed, 0, 1) - blend) * Math.Min(1, dt * 10);
            animator.SetFloat("Run", blend);
        }
        last = here;
        placed = true;
    }

    /// <summary>Called by the walk and run clips at each heel strike.</summary>
    public void Footstep() => steps++;
}
