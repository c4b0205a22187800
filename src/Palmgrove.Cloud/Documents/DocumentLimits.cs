using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// What one stored document may hold. The same limits bound what a write may leave behind and what reading a
/// stored document accepts, so every document a write was allowed to produce can be read back.
/// </summary>
/// <param name="MaxDepth">
/// How deeply values nest: a top-level field's value is at depth 1, a list adds one level for its items, a map two
/// (the map and its fields). Default 20, so 10 maps inside one another.
/// </param>
/// <param name="MaxItems">Most items of one list, and most fields of one map (the document's own fields too). Default 20,000.</param>
/// <param name="MaxStringLength">Longest text value, in characters. Default 256 Ki.</param>
/// <param name="MaxDocumentBytes">Largest stored form of one document (its fields in the typed JSON form), in bytes. Default 1 MiB.</param>
public sealed record DocumentLimits(int MaxDepth = 20, int MaxItems = 20_000, int MaxStringLength = 256 * 1024, int MaxDocumentBytes = 1024 * 1024)
{
    /// <summary>The limits of a server whose options name none.</summary>
    public static DocumentLimits Default { get; } = new();

    /// <summary>Names these limits in a stored row: a row written under the same ones needs no second check to be read.</summary>
    internal string Signature => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{MaxDepth}/{MaxItems}/{MaxStringLength}/{MaxDocumentBytes}");

    internal void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw CloudException.BadRequest($"A value is nested deeper than the limit of {MaxDepth} levels.");
        }
    }

    internal void CheckMapCount(int count) => CheckCount(count, "A map holds more than the limit of {0} fields.");

    internal void CheckListCount(int count) => CheckCount(count, "A list holds more than the limit of {0} items.");

    private void CheckCount(int count, string message)
    {
        if (count > MaxItems)
        {
            throw CloudException.BadRequest(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, MaxItems));
        }
    }

    internal void CheckStringLength(int length)
    {
        if (length > MaxStringLength)
        {
            throw CloudException.BadRequest($"A text value is longer than the limit of {MaxStringLength} characters.");
        }
    }

    /// <summary>Checks a document's fields as reading its stored form would (<see cref="ValueCodec.ReadFields"/>).</summary>
    internal void CheckFields(IReadOnlyDictionary<string, DocValue> fields, int depth = 0)
    {
        CheckDepth(depth);
        CheckMapCount(fields.Count);
        foreach (var value in fields.Values)
        {
            CheckValue(value, depth + 1);
        }
    }

    private void CheckValue(DocValue value, int depth)
    {
        CheckDepth(depth);
        switch (value.Kind)
        {
            case ValueKind.String:
                CheckStringLength(value.Text.Length);
                break;
            case ValueKind.Array:
                CheckListCount(value.Items.Count);
                foreach (var item in value.Items)
                {
                    CheckValue(item, depth + 1);
                }

                break;
            case ValueKind.Map:
                CheckFields(value.Fields, depth + 1);
                break;
        }
    }

    /// <summary>Refuses a document whose stored form is larger than <see cref="MaxDocumentBytes"/>.</summary>
    internal void CheckStoredSize(DocumentPath path, int bytes)
    {
        if (bytes > MaxDocumentBytes)
        {
            throw CloudException.BadRequest($"The write would make '{path}' {bytes} bytes, past the limit of {MaxDocumentBytes} bytes a document may hold.");
        }
    }
}
