namespace Palmgrove.Cloud.Accounts;

/// <summary>The claims of a signed token; times are Unix seconds.</summary>
internal sealed record TokenClaims(string Issuer, string Audience, string Subject, long IssuedAt, long ExpiresAt, string? Email);
