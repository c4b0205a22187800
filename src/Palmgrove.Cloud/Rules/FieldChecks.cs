/*
 * Field lookups and tests shared by the rule classes. The Is tests only answer true or false,
 * while OnlyFields and Require refuse by throwing CloudException.Denied and otherwise just return.
 * An absent field is null here and fails the Is tests, so a rule that allows absence has to test
 * for null first.
 */
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Rules;

/// <summary>Small shared checks of document fields for the rules.</summary>
internal static class FieldChecks
{
    public static DocValue? Get(IReadOnlyDictionary<string, DocValue>? fields, string name) =>
        fields is not null && fields.TryGetValue(name, out var value) ? value : null;

    /// <summary>
    /// Two absent values are the same, an absent and a present one are not. Kinds must match before
    /// AreEqual is asked.
    /// </summary>
    public static bool Same(DocValue? a, DocValue? b) =>
        (a is null && b is null) || (a is not null && b is not null && a.Kind == b.Kind && ValueOrder.AreEqual(a, b));

    public static bool IsString(DocValue? value, int maxLength) => value is { Kind: ValueKind.String } && value.Text.Length <= maxLength;

    public static bool IsInteger(DocValue? value, long min = long.MinValue) => value is { Kind: ValueKind.Integer } && value.Integer >= min;

    /// <summary>
    /// An empty array passes for any kind.
    /// </summary>
    public static bool IsArrayOf(DocValue? value, ValueKind kind) => value is { Kind: ValueKind.Array } && value.Items.All(i => i.Kind == kind);

    public static void OnlyFields(IReadOnlyDictionary<string, DocValue> fields, IReadOnlySet<string> allowed, string what)
    {
        var unknown = fields.Keys.FirstOrDefault(k => !allowed.Contains(k));
        if (unknown is not null)
        {
            throw CloudException.Denied($"{what} has no field '{FieldPath.Shorten(unknown)}'.");
        }
    }

    public static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw CloudException.Denied(message);
        }
    }
}
