using System.Security.Cryptography;

namespace Palmgrove.Cloud.Relay;

/// <summary>
/// Join codes: six characters from an alphabet without look-alikes (no 0/O, 1/I/L), so a code read aloud or
/// typed from a screen comes out right; compared without regard to letter case.
/// </summary>
internal static class JoinCode
{
    public const int Length = 6;
    private const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code in its stored form, or null when it can't be one (wrong length or characters).</summary>
    public static string? Normalize(string text)
    {
        var code = text.Trim().ToUpperInvariant();
        return code.Length == Length && code.All(c => Alphabet.Contains(c, StringComparison.Ordinal)) ? code : null;
    }
}
