namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>A failed lobby call, with the service's numeric <see cref="Reason"/> (see <see cref="LobbyExceptionReason"/>).</summary>
public sealed class LobbyServiceException : Exception
{
    public LobbyServiceException()
    {
        Reason = LobbyExceptionReason.UnknownError;
    }

    public LobbyServiceException(string message) : base(message)
    {
        Reason = LobbyExceptionReason.UnknownError;
    }

    public LobbyServiceException(string message, Exception inner) : base(message, inner)
    {
        Reason = LobbyExceptionReason.UnknownError;
    }

    public LobbyServiceException(int reason, int status, string message, Exception? inner = null) : base(message, inner)
    {
        Reason = reason;
        Status = status;
    }

    /// <summary>16001 lobby not found, 16429 rate limited, and the others of <see cref="LobbyExceptionReason"/>.</summary>
    public int Reason { get; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int Status { get; }

    internal static LobbyServiceException From(CloudException failure) =>
        new(failure.Reason ?? (failure.IsNetworkFailure ? LobbyExceptionReason.NetworkError : LobbyExceptionReason.UnknownError), failure.Status, failure.Message, failure);

    public override string ToString() => $"LobbyServiceException ({Reason}): {Message}";
}
