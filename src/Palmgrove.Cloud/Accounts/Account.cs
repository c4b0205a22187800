namespace Palmgrove.Cloud.Accounts;

/// <summary>A stored account: anonymous until a provider credential is linked.</summary>
internal sealed record Account(string Uid, bool IsAnonymous, string? Email, string? ProviderId, string? ProviderSubject);
