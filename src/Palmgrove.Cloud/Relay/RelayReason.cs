/*
 * Builds the relay's refusals, so that each failure has one fixed set of HTTP status, code text
 * and reason number. The methods return the exception and leave throwing to the hub, the endpoints
 * or a quota gate, which is handed Limited as a delegate.
 */
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Relay;

/// <summary>The relay service's numeric failure reasons, answered as <c>"reason"</c> beside the HTTP status.</summary>
internal static class RelayReason
{
    public const int BadRequest = 15000;
    public const int AllocationNotFound = 15001;
    public const int JoinCodeNotFound = 15002;
    public const int HostGone = 15003;
    public const int AllocationFull = 15004;
    /// <summary>
    /// From here on the last three digits repeat an HTTP status, as 15403 goes with 403 and 15429
    /// with 429.
    /// </summary>
    public const int Unauthorized = 15401;
    public const int Forbidden = 15403;
    public const int RateLimited = 15429;

    public static CloudException Invalid(string message) => new(400, "INVALID_ARGUMENT", message) { Reason = BadRequest };

    public static CloudException NoAllocation() => new(404, "ALLOCATION_NOT_FOUND", "There is no such allocation, or it has closed.") { Reason = AllocationNotFound };

    public static CloudException NoJoinCode() => new(404, "JOIN_CODE_NOT_FOUND", "No open allocation has this join code.") { Reason = JoinCodeNotFound };

    /// <summary>
    /// Also the answer for a departed host's code, until the hub forgets that code and NoJoinCode
    /// takes over.
    /// </summary>
    public static CloudException Gone() => new(410, "HOST_GONE", "The allocation's host has left the relay (or never connected to it).") { Reason = HostGone };

    public static CloudException Full() => new(409, "ALLOCATION_FULL", "The allocation has no free connection.") { Reason = AllocationFull };

    public static CloudException Denied(string message) => new(403, "PERMISSION_DENIED", message) { Reason = Forbidden };

    public static CloudException Limited(string message) => new(429, "RATE_LIMITED", message) { Reason = RateLimited };
}
