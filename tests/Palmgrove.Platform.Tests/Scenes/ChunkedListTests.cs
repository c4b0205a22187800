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

        list.RemoveAll(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture) % 3 != 0);
        var kept = Enumerable.Range(0, count).Where(i => i % 3 == 0).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(kept, list.ToArray());
        Assert.Equal(kept.Count, list.Count);
        for (var i = 0; i < kept.Count; i++)
        {
            Assert.Equal(kept[i], list[i]);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);

        // Growing again after a shrink, and after emptying, lands every item where it belongs.
        for (var i = 0; i < count; i++)
        {
            list.Add("again");
        }
        Assert.Equal(kept.Concat(Enumerable.Repeat("again", count)), list);
        list.Clear();
        Assert.Empty(list);
        list.Add("x");
        Assert.Equal(new[] { "x" }, list);
    }
}
