namespace Palmgrove.Platform.Scenes;

// The live objects of each tag, in creation order, so that finding by tag looks only at the objects that
// carry it. Inactive objects stay listed (activation changes under a parent would otherwise touch every
// child): a search skips them as it goes. Untagged objects are not listed; a search for them walks everything.
internal sealed class TagIndex
{
    readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);

    public static bool Lists(string? tag) => tag is not null && !string.Equals(tag, Tags.Untagged, StringComparison.Ordinal);

    /// <summary>The objects listed under <paramref name="tag"/>, in creation order; null for a tag that isn't listed.</summary>
    public IReadOnlyList<GameObject>? Of(string tag) => byTag.TryGetValue(tag, out var list) ? list : null;

    public void Add(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>();
            byTag[tag] = list;
        }
        // Objects are made in id order, so a new one goes at the end; a retagged one goes back into its place.
        var at = list.Count;
        while (at > 0 && list[at - 1].InstanceId > go.InstanceId)
        {
            at--;
        }
        list.Insert(at, go);
    }

    public void Remove(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            return;
        }
        for (var at = list.Count - 1; at >= 0; at--)
        {
            if (ReferenceEquals(list[at], go))
            {
                list.RemoveAt(at);
                return;
            }
        }
    }
}
