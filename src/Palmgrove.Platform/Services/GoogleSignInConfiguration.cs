namespace Palmgrove.Platform.Services;

/// <summary>How the device's Google account sign-in asks for an account.</summary>
public sealed class GoogleSignInConfiguration
{
    /// <summary>
    /// The web client id the identity token is issued for; empty means the one the World's cloud is
    /// configured with (<see cref="CloudSettings.WebClientId"/>).
    /// </summary>
    public string WebClientId { get; set; } = "";

    /// <summary>Whether the signed-in account comes back with an identity token to sign in to the cloud with.</summary>
    public bool RequestIdToken { get; set; }
}
