/*
 * Checks that ChunkedList behaves like a plain list although its items are spread over chunks. The
 * first test grows, thins out, copies, refills and empties one list at sizes around a chunk's
 * edge. The second makes the same pseudo-random changes to a ChunkedList and a List and expects
 * them to match at the end.
 */
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Scenes;

public sealed class ChunkedListTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(1023)]
    [InlineData(1024)]
    [InlineData(1025)]
    [InlineData(5000)]
    public void ItemsKeepTheirOrderThroughRemovalsAcrossChunks(int count)
    {
        var list = new ChunkedList<string>();
        for (var i = 0; i < count; i++)
        {
            list.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(Enumerable.Range(0, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), list);

        // Two items in three go, so 5000 items shrink to 1667 and the survivors have to move
        // across chunks to close the gaps.
        list.RemoveAll(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture) % 3 != 0);
        var kept = Enumerable.Range(0, count).Where(i => i % 3 == 0).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(kept, list.ToArray());
        Assert.Equal(kept.Count, list.Count);
        for (var i = 0; i < kept.Count; i++)
        {
            Assert.Equal(kept[i], list[i]);
        }
        // The index equal to Count is already out of range, also for the empty list.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);

        // The copy must stand alone: growing the list doesn't reach it, and adding to it doesn't
        // reach the list.
        var copy = list.Copy();
        Assert.Equal(kept, copy);

        // Growing again after a shrink, and after emptying, lands every item where it belongs.
        for (var i = 0; i < count; i++)
        {
            list.Add("again");
        }
        Assert.Equal(kept.Concat(Enumerable.Repeat("again", count)), list);
        Assert.Equal(kept, copy);
        copy.Add("only in the copy");
        Assert.Equal(kept.Count + count, list.Count);
        list.Clear();
        Assert.Empty(list);
        list.Add("x");
        Assert.Equal(new[] { "x" }, list);
    }

    [Fact]
    public void InsertsAndRemovalsAnywhereMatchAPlainList()
    {
        var model = new List<string>();
        var list = new ChunkedList<string>();
        // The fixed seed makes every run take the same steps, so a failure can be repeated.
        var state = 12345u;
        int Next(int below)
        {
            // The multiplication is meant to wrap around at 32 bits. The shift then drops the
            // lowest bits, which repeat after short cycles in this kind of generator. The argument
            // must be above 0, as it is the divisor.
            state = state * 1664525u + 1013904223u;
            return (int)((state >> 8) % (uint)below);
        }
        for (var step = 0; step < 6000; step++)
        {
            var item = "i" + step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Below 1500 items two of three outcomes add, so the list grows by about one item in
            // three steps. From 1500 on, two of four remove, and the size levels off.
            switch (Next(model.Count < 1500 ? 3 : 4))
            {
                case 0:
                    model.Add(item);
                    list.Add(item);
                    break;
                case 1:
                    var at = Next(model.Count + 1);
                    model.Insert(at, item);
                    list.Insert(at, item);
                    break;
                default:
                    if (model.Count > 0)
                    {
                        // Items are named after their step and so are unique, which means that
                        // both index searches must land on the same place.
                        var gone = model[Next(model.Count)];
                        Assert.Equal(model.IndexOf(gone), list.IndexOf(gone));
                        Assert.Equal(model.LastIndexOf(gone), list.LastIndexOf(gone));
                        Assert.True(list.Remove(gone));
                        model.Remove(gone);
                    }
                    break;
            }
        }
        Assert.True(model.Count > ChunkedListChunk, "the walk should have crossed chunk edges");
        Assert.Equal(model, list);
        // The check above guarantees more than 1024 items, so this index exists.
        list[1024] = "set";
        model[1024] = "set";
        Assert.Equal(model, list);
        Assert.False(list.Remove("never there"));
        Assert.Equal(-1, list.LastIndexOf("never there"));
    }

    const int ChunkedListChunk = 1024;
}
