namespace Palmgrove.Cloud.Accounts;

/// <summary>A signed-in session: the account, its id token (valid <see cref="ExpiresInSeconds"/>) and refresh token.</summary>
internal sealed record Session(Account Account, string IdToken, string RefreshToken, long ExpiresInSeconds);
