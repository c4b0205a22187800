namespace Palmgrove.Platform.Services.Relay;

/// <summary>The reasons a <see cref="RelayServiceException"/> carries.</summary>
public static class RelayExceptionReason
{
    public const int BadRequest = 15000;
    public const int AllocationNotFound = 15001;
    public const int JoinCodeNotFound = 15002;

    /// <summary>The allocation's host has left the relay, or never connected to it in time.</summary>
    public const int HostGone = 15003;
    public const int AllocationFull = 15004;
    public const int Unauthorized = 15401;
    public const int Forbidden = 15403;

    /// <summary>Set by this device, not the service: no answer came.</summary>
    public const int NetworkError = 15998;

    /// <summary>Set by this device, not the service: an answer without a reason.</summary>
    public const int UnknownError = 15999;
}
