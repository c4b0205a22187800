namespace Palmgrove.Game.Levels;

/// <summary>
/// On an animated body: takes the clips' "Footstep" event and hands it to the character it serves, on every
/// device that plays the animation (remote characters too). A body that serves no character ignores it.
/// </summary>
public sealed class AnimationEventReceiver : MonoBehaviour
{
    public ThirdPersonController? controller;

    public void Footstep()
    {
        if (controller is not null && controller)
        {
            controller.Footstep();
        }
    }
}
