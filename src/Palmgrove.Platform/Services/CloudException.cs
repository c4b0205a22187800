namespace Palmgrove.Platform.Services;

/// <summary>
/// A failed call to the hosted services: the HTTP status and the service's error code and text, or, for a
/// service that could not be reached, <see cref="IsNetworkFailure"/> with status 0.
/// </summary>
public sealed class CloudException : Exception
{
    public const string NetworkErrorCode = "NETWORK_ERROR";

    public CloudException(int status, string code, string message) : base(message)
    {
        Status = status;
        Code = code;
    }

    public CloudException(int status, string code, string message, Exception inner) : base(message, inner)
    {
        Status = status;
        Code = code;
    }

    public CloudException()
    {
        Code = "UNKNOWN";
    }

    public CloudException(string message) : base(message)
    {
        Code = "UNKNOWN";
    }

    public CloudException(string message, Exception inner) : base(message, inner)
    {
        Code = "UNKNOWN";
    }

    public int Status { get; }

    /// <summary>The service's reason, e.g. "USER_NOT_FOUND", "CREDENTIAL_ALREADY_IN_USE", "NOT_FOUND", "ABORTED".</summary>
    public string Code { get; }

    /// <summary>The game services' numeric reason (lobby 16xxx, relay 15xxx) when the answer carried one.</summary>
    public int? Reason { get; init; }

    public bool IsNetworkFailure => Code == NetworkErrorCode;

    /// <summary>The account is gone for good (deleted, disabled, or its session revoked): a sign-in must start over.</summary>
    public bool IsDefinitiveAccountError => Code is "USER_NOT_FOUND" or "USER_DISABLED" or "INVALID_REFRESH_TOKEN" or "TOKEN_REVOKED";

    public override string ToString() => $"{Code} ({Status}): {Message}";
}
