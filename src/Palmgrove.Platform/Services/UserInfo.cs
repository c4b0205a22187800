namespace Palmgrove.Platform.Services;

/// <summary>One sign-in provider linked to an account ("google.com"), with the account's id and e-mail there.</summary>
public sealed record UserInfo(string ProviderId, string UserId, string? Email);
