namespace Palmgrove.Platform.Services;

/// <summary>A provider's identity token, to sign in with or to link to the current account.</summary>
public sealed record AuthCredential(string ProviderId, string IdToken)
{
    public const string GoogleProviderId = "google.com";

    public static AuthCredential Google(string idToken) => new(GoogleProviderId, idToken);

    // The token is a credential: keep it out of logs.
    public override string ToString() => $"AuthCredential({ProviderId})";
}
