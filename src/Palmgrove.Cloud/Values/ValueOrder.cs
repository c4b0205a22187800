namespace Palmgrove.Cloud.Values;

/// <summary>
/// Equality and ordering of document values. Numbers compare by value whatever their kind, so the integer 5,
/// a 32-bit 5 sent as an integer and the double 5.0 are one array element and one filter match.
/// </summary>
internal static class ValueOrder
{
    public static bool AreEqual(DocValue a, DocValue b) => Compare(a, b) == 0;

    public static int Compare(DocValue a, DocValue b)
    {
        int rankA = Rank(a.Kind), rankB = Rank(b.Kind);
        if (rankA != rankB)
        {
            return rankA.CompareTo(rankB);
        }

        switch (a.Kind)
        {
            case ValueKind.Null:
                return 0;
            case ValueKind.Boolean:
                return a.Boolean.CompareTo(b.Boolean);
            case ValueKind.Integer or ValueKind.Double:
                return CompareNumbers(a, b);
            case ValueKind.Timestamp:
                return a.TimestampMicros.CompareTo(b.TimestampMicros);
            case ValueKind.String:
                return CompareText(a.Text, b.Text);
            case ValueKind.Array:
                for (int i = 0; i < Math.Min(a.Items.Count, b.Items.Count); i++)
                {
                    int c = Compare(a.Items[i], b.Items[i]);
                    if (c != 0)
                    {
                        return c;
                    }
                }

                return a.Items.Count.CompareTo(b.Items.Count);
            default:
                return CompareMaps(a.Fields, b.Fields);
        }
    }

    // Integers and doubles share one rank: they sort together by value.
    private static int Rank(ValueKind kind) => kind switch
    {
        ValueKind.Null => 0,
        ValueKind.Boolean => 1,
        ValueKind.Integer or ValueKind.Double => 2,
        ValueKind.Timestamp => 3,
        ValueKind.String => 4,
        ValueKind.Array => 5,
        _ => 6,
    };

    private static int CompareNumbers(DocValue a, DocValue b)
    {
        if (a.Kind == ValueKind.Integer && b.Kind == ValueKind.Integer)
        {
            return a.Integer.CompareTo(b.Integer);
        }

        if (a.Kind == ValueKind.Double && b.Kind == ValueKind.Double)
        {
            return a.Double.CompareTo(b.Double);
        }

        // Mixed: compare exactly, without rounding a large integer into a double first.
        bool swap = a.Kind == ValueKind.Double;
        long i = swap ? b.Integer : a.Integer;
        double d = swap ? a.Double : b.Double;
        int result = CompareIntegerToDouble(i, d);
        return swap ? -result : result;
    }

    private static int CompareIntegerToDouble(long i, double d)
    {
        if (double.IsNaN(d))
        {
            return 1;
        }

        if (d >= 9.2233720368547758E18)
        {
            return -1;
        }

        if (d < -9.2233720368547758E18)
        {
            return 1;
        }

        double floor = Math.Floor(d);
        long whole = (long)floor;
        if (i != whole)
        {
            return i.CompareTo(whole);
        }

        return floor == d ? 0 : -1;
    }

    /// <summary>
    /// Texts in the order of their UTF-8 bytes (that is, by code point), the order SQLite keeps ids and texts in.
    /// It differs from UTF-16 order only where a character beyond U+FFFF meets one from U+E000 to U+FFFF.
    /// </summary>
    public static int CompareText(string a, string b)
    {
        int length = Math.Min(a.Length, b.Length);
        for (int i = 0; i < length; i++)
        {
            if (a[i] != b[i])
            {
                return Weight(a[i]).CompareTo(Weight(b[i]));
            }
        }

        return a.Length.CompareTo(b.Length);

        static int Weight(char c) => c >= 0xE000 ? c - 0x800 : c >= 0xD800 ? c + 0x2000 : c;
    }

    private static int CompareMaps(IReadOnlyDictionary<string, DocValue> a, IReadOnlyDictionary<string, DocValue> b)
    {
        var keysA = a.Keys.Order(StringComparer.Ordinal).ToArray();
        var keysB = b.Keys.Order(StringComparer.Ordinal).ToArray();
        for (int i = 0; i < Math.Min(keysA.Length, keysB.Length); i++)
        {
            int c = CompareText(keysA[i], keysB[i]);
            if (c != 0)
            {
                return c;
            }

            c = Compare(a[keysA[i]], b[keysB[i]]);
            if (c != 0)
            {
                return c;
            }
        }

        return keysA.Length.CompareTo(keysB.Length);
    }
}
