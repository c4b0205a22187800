namespace Palmgrove.Cloud.Accounts;

/// <summary>A failure the accounts service can be told to answer for one user (test controls only).</summary>
internal enum AccountFault
{
    None,
    /// <summary>The connection is dropped without an answer, as an unreachable service looks to a client.</summary>
    Network,
    /// <summary>404 USER_NOT_FOUND.</summary>
    Deleted,
    /// <summary>403 USER_DISABLED.</summary>
    Disabled,
}
