namespace Palmgrove.Game.Matches;

/// <summary>
/// Marks a <see cref="ReadyParticipant"/> class with the <see cref="StartMatch.playerTypeIndex"/> of the levels it
/// plays in (0 quads, 1 boats, 2 third-person players), so the starter finds its participants without knowing
/// their classes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class MatchParticipantAttribute : Attribute
{
    public MatchParticipantAttribute(int playerTypeIndex) => this.playerTypeIndex = playerTypeIndex;

    public int playerTypeIndex { get; }

    /// <summary>True when <paramref name="participant"/>'s class is marked for <paramref name="playerTypeIndex"/>.</summary>
    public static bool Marks(ReadyParticipant participant, int playerTypeIndex) =>
        GetCustomAttribute(participant.GetType(), typeof(MatchParticipantAttribute)) is MatchParticipantAttribute mark
        && mark.playerTypeIndex == playerTypeIndex;
}
