namespace Palmgrove.Platform.Services;

/// <summary>The signed-in account as the accounts service last described it.</summary>
public sealed record CloudUser(string UserId, bool IsAnonymous, string? Email, IReadOnlyList<UserInfo> ProviderData);
