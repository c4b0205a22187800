namespace Palmgrove.Platform.Services;

/// <summary>
/// The Google account the player picked on this device. <see cref="IdToken"/> is a credential: pass it to
/// <see cref="AuthCredential.Google"/> and never log it.
/// </summary>
public sealed class GoogleSignInUser
{
    internal GoogleSignInUser(string displayName, string? email, string? idToken)
    {
        DisplayName = displayName;
        Email = email;
        IdToken = idToken;
    }

    public string DisplayName { get; }

    public string? Email { get; }

    /// <summary>The signed identity token, or null when the configuration did not request one.</summary>
    public string? IdToken { get; }

    public override string ToString() => $"GoogleSignInUser({DisplayName})";
}
