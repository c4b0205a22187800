namespace Palmgrove.Game.Matches;

/// <summary>
/// What every player object of a match is to the match starter: the host sets <see cref="isReady"/> when its
/// owner presses ready and <see cref="canMove"/> when the countdown ends. Quads, boats and third-person
/// players each carry the role on their own component, marked with <see cref="MatchParticipantAttribute"/> so the
/// starter of a level finds the ones of its kind.
/// </summary>
public interface ReadyParticipant
{
    NetworkVariable<bool> isReady { get; }

    NetworkVariable<bool> canMove { get; }
}
