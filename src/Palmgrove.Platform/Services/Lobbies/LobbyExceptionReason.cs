namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>The reasons a <see cref="LobbyServiceException"/> carries.</summary>
public static class LobbyExceptionReason
{
    public const int BadRequest = 16000;
    public const int LobbyNotFound = 16001;
    public const int LobbyFull = 16002;
    public const int PlayerNotFound = 16003;
    public const int Unauthorized = 16401;
    public const int Forbidden = 16403;
    public const int RateLimited = 16429;

    /// <summary>Set by this device, not the service: no answer came (unreachable, timed out).</summary>
    public const int NetworkError = 16998;

    /// <summary>Set by this device, not the service: an answer without a reason.</summary>
    public const int UnknownError = 16999;
}
