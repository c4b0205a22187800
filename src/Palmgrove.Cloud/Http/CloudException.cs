namespace Palmgrove.Cloud.Http;

/// <summary>
/// A refusal with its HTTP status and a stable code (for example 404 <c>NOT_FOUND</c>, 409
/// <c>CREDENTIAL_ALREADY_IN_USE</c>); the server answers it as <c>{"error":{"status","code","message"}}</c>.
/// </summary>
internal sealed class CloudException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    /// <summary>The numeric reason of the game services (lobby 16xxx, relay 15xxx), written as <c>"reason"</c> when set.</summary>
    public int? Reason { get; init; }

    public static CloudException BadRequest(string message) => new(400, "INVALID_ARGUMENT", message);
    public static CloudException Unauthenticated(string message) => new(401, "UNAUTHENTICATED", message);
    public static CloudException Denied(string message) => new(403, "PERMISSION_DENIED", message);
    public static CloudException NotFound(string message) => new(404, "NOT_FOUND", message);
    public static CloudException AlreadyExists(string message) => new(409, "ALREADY_EXISTS", message);
    public static CloudException Aborted(string message) => new(409, "ABORTED", message);
    public static CloudException TooLarge(string message) => new(413, "PAYLOAD_TOO_LARGE", message);
    public static CloudException RateLimited(string message) => new(429, "RATE_LIMITED", message);

    /// <summary>A stored document that can't be read back: the fault is the server's, and only deleting it works.</summary>
    public static CloudException DataLoss(string message) => new(500, "DATA_LOSS", message);
}
