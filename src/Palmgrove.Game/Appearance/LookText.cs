using System.Text;

namespace Palmgrove.Game.Appearance;

/// <summary>
/// A look's JSON text as it travels between devices: it must fit the replicated text whole (a cut text would
/// be broken JSON or a different look), and what a peer sends is read without trusting it.
/// </summary>
public static class LookText
{
    /// <summary>The most UTF-8 bytes a look text may have: what the replicated 4096-byte text holds.</summary>
    public const int MaxBytes = 4093;

    /// <summary>True when <paramref name="json"/> fits the replicated text whole.</summary>
    public static bool Fits(string? json) => json is null || (json.Length * 3 <= MaxBytes || Encoding.UTF8.GetByteCount(json) <= MaxBytes);

    /// <summary>
    /// The record in <paramref name="json"/>, or null with one warning naming <paramref name="who"/> when the
    /// text is too large, malformed or holds values of the wrong types. An empty text is null without a word.
    /// </summary>
    public static T? Read<T>(string? json, string who) where T : class
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        if (!Fits(json))
        {
            Debug.LogWarning($"{who}: a look of more than {MaxBytes} bytes was refused.");
            return null;
        }
        try
        {
            var record = JsonUtility.FromJson<T>(json);
            if (record is null)
            {
                Debug.LogWarning($"{who}: the look text holds no record.");
            }
            return record;
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            Debug.LogWarning($"{who}: the look text could not be read ({ex.GetType().Name}); the character keeps its present look.");
            return null;
        }
    }
}
