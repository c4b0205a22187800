namespace Palmgrove.Platform.Services;

/// <summary>
/// The device's account picker behind <see cref="GoogleSignIn"/>: the desktop shows its own, tests script one.
/// Installed per World with <see cref="GoogleSignIn.InstallChooser"/>.
/// </summary>
public interface IGoogleAccountChooser
{
    /// <summary>Lets the player pick an account; completes with its name, or null when the player cancels.</summary>
    Task<string?> ChooseAccountAsync(CancellationToken cancellationToken);
}
