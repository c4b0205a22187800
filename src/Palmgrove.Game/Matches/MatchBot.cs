namespace Palmgrove.Game.Matches;

/// <summary>
/// A bot that waits for the starter's release at the end of the countdown. Bots are never participants: the
/// starter frees every bot of its level's <see cref="StartMatch.playerTypeIndex"/> at the release, the boat bot by
/// setting its <c>canMove</c>, the third-person bot its <c>canStart</c>. (The quad bot is freed through
/// <c>BotQuadController.SetKinematic(false)</c>.)
/// </summary>
public interface MatchBot
{
    /// <summary>The <see cref="StartMatch.playerTypeIndex"/> of the levels this bot drives in.</summary>
    int playerTypeIndex { get; }

    /// <summary>Host: the countdown has ended; the bot may start.</summary>
    void ReleaseAtMatchStart();
}
