using Palmgrove.Platform.Services;

namespace Palmgrove.Desktop;

/// <summary>
/// A computer has no account chooser of its own: the player names the Google account with
/// <c>--google-account</c>, and every Google sign-in picks that one.
/// </summary>
internal sealed class ConfiguredGoogleAccount(string account) : IGoogleAccountChooser
{
    public Task<string?> ChooseAccountAsync(CancellationToken cancellationToken) =>
        cancellationToken.IsCancellationRequested ? Task.FromCanceled<string?>(cancellationToken) : Task.FromResult<string?>(account);
}
