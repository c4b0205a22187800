using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.FirstStart;

/// <summary>
/// The first-start intro's camera work: while the intro shows, the camera circles the island, coming down
/// from high above to the title screen's height, and the game's name fades in.
/// </summary>
public sealed class IntroFlyover : MonoBehaviour
{
    /// <summary>How long one showing of the intro lasts; the first-start screen asks the name after it.</summary>
    public const float Duration = 14f;

    const float StartHeight = 9f;
    const float Radius = 10f;
    const float Sweep = 200f;
    const float FadeIn = 2.5f;

    public Transform? view;
    public CanvasGroup? titles;

    float shown;

    protected override void OnEnable() => shown = 0f;

    protected override void LateUpdate()
    {
        shown += Time.deltaTime;
        var t = Mathf.Clamp01(shown / Duration);
        // Eased so the camera slows as it settles where the title screen keeps it.
        var settle = 1f - ((1f - t) * (1f - t));
        if (view.IsAlive())
        {
            var resting = IslandBackdrop.CameraPosition - IslandBackdrop.Focus;
            var restingYaw = MathF.Atan2(resting.X, resting.Z) * Mathf.Rad2Deg;
            var yaw = (restingYaw - Sweep + (Sweep * settle)) * Mathf.Deg2Rad;
            var height = Mathf.Lerp(StartHeight, IslandBackdrop.CameraPosition.Y, settle);
            var flat = new Vector2(resting.X, resting.Z).Length();
            var radius = Mathf.Lerp(Radius, flat, settle);
            view.position = new Vector3(IslandBackdrop.Focus.X + (MathF.Sin(yaw) * radius), height, IslandBackdrop.Focus.Z + (MathF.Cos(yaw) * radius));
            view.LookAt(IslandBackdrop.Focus);
        }
        if (titles.IsAlive())
        {
            titles.alpha = Mathf.Clamp01(shown / FadeIn);
        }
    }
}
