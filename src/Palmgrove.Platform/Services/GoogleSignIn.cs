using System.Text;
using System.Text.Json;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Services;

/// <summary>
/// Google account sign-in on the device, one per World: the installed <see cref="IGoogleAccountChooser"/> picks an
/// account and the cloud's identity service vouches for it with a signed identity token, which the game then
/// signs in to the accounts service with (<see cref="AuthCredential.Google"/>). Main thread only.
/// </summary>
public sealed class GoogleSignIn
{
    readonly World world;
    IGoogleAccountChooser? chooser;

    GoogleSignIn(World world) => this.world = world;

    /// <summary>The current World's sign-in.</summary>
    public static GoogleSignIn DefaultInstance => Of(World.Current);

    public static GoogleSignIn Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w => new GoogleSignIn(w));
    }

    /// <summary>Set before <see cref="SignIn"/>; without one, an identity token is requested for the cloud's own client id.</summary>
    public GoogleSignInConfiguration? Configuration { get; set; }

    /// <summary>True when an account chooser is installed on this device.</summary>
    public bool IsAvailable => chooser is not null;

    /// <summary>The account signed in last, or null.</summary>
    public GoogleSignInUser? CurrentUser { get; private set; }

    /// <summary>Installs (or with null removes) the device's account chooser.</summary>
    public void InstallChooser(IGoogleAccountChooser? accountChooser) => chooser = accountChooser;

    /// <summary>
    /// Asks the player for an account. Fails with <see cref="TaskCanceledException"/> when the player closes the
    /// chooser, with <see cref="InvalidOperationException"/> when the device has no chooser, and with
    /// <see cref="CloudException"/> when the identity service does not answer or refuses the account.
    /// </summary>
    public async Task<GoogleSignInUser> SignIn(CancellationToken cancellationToken = default)
    {
        var picker = chooser ?? throw new InvalidOperationException("No Google account chooser on this device.");
        var configuration = Configuration ?? new GoogleSignInConfiguration { RequestIdToken = true };
        var account = await picker.ChooseAccountAsync(cancellationToken);
        if (account is null)
        {
            throw new TaskCanceledException("The player closed the account chooser.");
        }
        string? idToken = null;
        if (configuration.RequestIdToken)
        {
            var clientId = configuration.WebClientId.Length > 0 ? configuration.WebClientId : null;
            idToken = await CloudServices.Of(world).Auth.RequestIdentityTokenAsync(account, clientId);
        }
        var user = new GoogleSignInUser(account, EmailClaim(idToken), idToken);
        CurrentUser = user;
        return user;
    }

    /// <summary>Forgets the device's account; the next <see cref="SignIn"/> asks the chooser again.</summary>
    public void SignOut() => CurrentUser = null;

    // The identity token carries the account's address in its readable middle part, as a phone's sign-in reads it.
    static string? EmailClaim(string? idToken)
    {
        var parts = idToken?.Split('.');
        if (parts is not { Length: 3 })
        {
            return null;
        }
        try
        {
            var body = parts[1].Replace('-', '+').Replace('_', '/');
            body = body.PadRight(body.Length + ((4 - (body.Length % 4)) % 4), '=');
            using var json = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(body)));
            return json.RootElement.ValueKind == JsonValueKind.Object
                && json.RootElement.TryGetProperty("email", out var email) && email.ValueKind == JsonValueKind.String
                ? email.GetString()
                : null;
        }
        catch (Exception ex) when (ex is FormatException or JsonException)
        {
            return null;
        }
    }
}
