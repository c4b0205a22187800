using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Accounts;

/// <summary>
/// Signs and verifies compact HS256 tokens (<c>header.payload.signature</c>, base64url). Id tokens, identity
/// tokens and game-services tokens are signed with different keys derived from the server's key, so one kind can never pass for the other.
/// The key file is made on first start in the data folder (owner-only permissions) and never logged.
/// </summary>
internal sealed class TokenSigner
{
    public const string KeyFileName = "signing.key";
    public const string IdTokenIssuer = "palmgrove-accounts";
    public const string IdTokenAudience = "palmgrove";
    public const string IdentityIssuer = "palmgrove-identity";
    public const string GameIssuer = "palmgrove-games";

    private static readonly byte[] Header = Encoding.UTF8.GetBytes("""{"alg":"HS256","typ":"JWT"}""");
    private const int MaxVerifiedIdTokens = 4096;
    private readonly byte[] idKey;
    private readonly byte[] identityKey;
    private readonly byte[] gameKey;

    // Every request carries the same id token for an hour, and checking its signature and claims costs more than
    // the rest of a document read; a token that verified once is remembered (its expiry is still checked on each use).
    private readonly ConcurrentDictionary<string, TokenClaims> verifiedIdTokens = new(StringComparer.Ordinal);

    public TokenSigner(string dataFolder)
    {
        var master = LoadOrCreateKey(Path.Combine(dataFolder, KeyFileName));
        idKey = HMACSHA256.HashData(master, "palmgrove id token"u8);
        identityKey = HMACSHA256.HashData(master, "palmgrove identity token"u8);
        gameKey = HMACSHA256.HashData(master, "palmgrove game services token"u8);
        CryptographicOperations.ZeroMemory(master);
    }

    public string SignIdToken(TokenClaims claims) => Sign(idKey, claims);
    public string SignIdentityToken(TokenClaims claims) => Sign(identityKey, claims);
    public string SignGameToken(TokenClaims claims) => Sign(gameKey, claims);

    /// <summary>Verifies an id token; 401 INVALID_TOKEN when forged or malformed, 401 TOKEN_EXPIRED when old.</summary>
    public TokenClaims VerifyIdToken(string token, DateTimeOffset now)
    {
        if (verifiedIdTokens.TryGetValue(token, out var known))
        {
            return now.ToUnixTimeSeconds() < known.ExpiresAt ? known : throw Expired("TOKEN_EXPIRED");
        }

        var claims = Verify(idKey, token, IdTokenIssuer, IdTokenAudience, now, "INVALID_TOKEN", "TOKEN_EXPIRED");
        if (verifiedIdTokens.Count >= MaxVerifiedIdTokens)
        {
            // Crude but bounded: expired and long-unused tokens go with the rest and are verified again when next seen.
            verifiedIdTokens.Clear();
        }

        verifiedIdTokens[token] = claims;
        return claims;
    }

    /// <summary>Verifies an identity token for <paramref name="audience"/>; 401 INVALID_CREDENTIAL when it doesn't hold.</summary>
    public TokenClaims VerifyIdentityToken(string token, string audience, DateTimeOffset now) =>
        Verify(identityKey, token, IdentityIssuer, audience, now, "INVALID_CREDENTIAL", "INVALID_CREDENTIAL");

    /// <summary>Verifies a game-services token for <paramref name="audience"/>; 401 INVALID_TOKEN or TOKEN_EXPIRED.</summary>
    public TokenClaims VerifyGameToken(string token, string audience, DateTimeOffset now) =>
        Verify(gameKey, token, GameIssuer, audience, now, "INVALID_TOKEN", "TOKEN_EXPIRED");

    private static string Sign(byte[] key, TokenClaims claims)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object?>
        {
            ["iss"] = claims.Issuer,
            ["aud"] = claims.Audience,
            ["sub"] = claims.Subject,
            ["iat"] = claims.IssuedAt,
            ["exp"] = claims.ExpiresAt,
            ["email"] = claims.Email,
        });
        var signed = Base64Url(Header) + "." + Base64Url(payload);
        return signed + "." + Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(signed)));
    }

    private static TokenClaims Verify(byte[] key, string token, string issuer, string audience, DateTimeOffset now, string invalidCode, string expiredCode)
    {
        var invalid = new CloudException(401, invalidCode, "The token is not valid.");
        if (token.Length is 0 or > 4096)
        {
            throw invalid;
        }

        var parts = token.Split('.');
        if (parts.Length != 3)
        {
            throw invalid;
        }

        byte[] signature;
        byte[] payload;
        try
        {
            signature = FromBase64Url(parts[2]);
            payload = FromBase64Url(parts[1]);
            if (!CryptographicOperations.FixedTimeEquals(FromBase64Url(parts[0]), Header))
            {
                throw invalid;
            }
        }
        catch (FormatException)
        {
            throw invalid;
        }

        var expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        if (!CryptographicOperations.FixedTimeEquals(expected, signature))
        {
            throw invalid;
        }

        TokenClaims claims;
        try
        {
            using var json = JsonDocument.Parse(payload);
            var root = json.RootElement;
            claims = new TokenClaims(
                root.GetProperty("iss").GetString()!,
                root.GetProperty("aud").GetString()!,
                root.GetProperty("sub").GetString()!,
                root.GetProperty("iat").GetInt64(),
                root.GetProperty("exp").GetInt64(),
                root.TryGetProperty("email", out var email) && email.ValueKind == JsonValueKind.String ? email.GetString() : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw invalid;
        }

        if (claims.Issuer != issuer || claims.Audience != audience)
        {
            throw invalid;
        }

        if (now.ToUnixTimeSeconds() >= claims.ExpiresAt)
        {
            throw Expired(expiredCode);
        }

        return claims;
    }

    private static CloudException Expired(string code) => new(401, code, "The token has expired.");

    private static byte[] LoadOrCreateKey(string path)
    {
        if (File.Exists(path))
        {
            var existing = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (existing.Length >= 32)
            {
                return existing;
            }

            throw new InvalidDataException($"The signing key in {path} is too short; remove it to make a new one (every signed-in device then signs in again).");
        }

        var key = RandomNumberGenerator.GetBytes(64);
        var temporary = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: false);
        return key;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException() };
        return Convert.FromBase64String(padded);
    }
}
