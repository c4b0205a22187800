/*
 * Carries a failed relay call to its caller as a numeric reason and an HTTP status. RelayService
 * turns a CloudException it catches into one through From, and builds one itself, with
 * UnknownError and status 200, when an answer cannot be read.
 */
namespace Palmgrove.Platform.Services.Relay;

/// <summary>A failed relay call, with the service's numeric <see cref="Reason"/> (see <see cref="RelayExceptionReason"/>).</summary>
public sealed class RelayServiceException : Exception
{
    public RelayServiceException()
    {
        Reason = RelayExceptionReason.UnknownError;
    }

    public RelayServiceException(string message) : base(message)
    {
        Reason = RelayExceptionReason.UnknownError;
    }

    public RelayServiceException(string message, Exception inner) : base(message, inner)
    {
        Reason = RelayExceptionReason.UnknownError;
    }

    public RelayServiceException(int reason, int status, string message, Exception? inner = null) : base(message, inner)
    {
        Reason = reason;
        Status = status;
    }

    public int Reason { get; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int Status { get; }

    /// <summary>
    /// A reason given by the failure wins; without one, a network failure becomes 15998 and any
    /// other 15999. The failure is kept as the inner exception.
    /// </summary>
    internal static RelayServiceException From(CloudException failure) =>
        new(failure.Reason ?? (failure.IsNetworkFailure ? RelayExceptionReason.NetworkError : RelayExceptionReason.UnknownError), failure.Status, failure.Message, failure);

    public override string ToString() => $"RelayServiceException ({Reason}): {Message}";
}
