namespace Palmgrove.Game.Social;

/// <summary>Why a typed club name can't found a club; the club screen shows one message for each.</summary>
public enum ClubNameProblem
{
    None,
    Empty,
    ControlCharacters,
    Markup,
    TooLong,
    NoId,
    Taken,
}
