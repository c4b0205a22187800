namespace Palmgrove.Game.Matches;

/// <summary>
/// What every player object of a match is to the match starter: the host sets <see cref="isReady"/> when its
/// owner presses ready and <see cref="canMove"/> when the countdown ends. Quads, boats and third-person
/// players each carry the role on their own component.
/// </summary>
public interface ReadyParticipant
{
    NetworkVariable<bool> isReady { get; }

    NetworkVariable<bool> canMove { get; }
}
