using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

// The containers' pass: after the canvases have their screen size, every enabled container places its
// children, outer ones first so that a nested container is given its size before it fills it.
public sealed partial class InterfaceSystem
{
    readonly List<LayoutGroup> layoutGroups = new();

    internal void Register(LayoutGroup group)
    {
        if (!layoutGroups.Contains(group))
        {
            layoutGroups.Add(group);
        }
    }

    internal void Unregister(LayoutGroup group) => layoutGroups.Remove(group);

    void LayoutGroups()
    {
        if (layoutGroups.Count == 0)
        {
            return;
        }
        foreach (var group in layoutGroups)
        {
            var depth = 0;
            for (var t = group.transform.parent; t is not null; t = t.parent)
            {
                depth++;
            }
            group.Depth = depth;
        }
        // Insertion sort: stable, allocation-free, and linear when the order is the same as last frame's.
        for (var i = 1; i < layoutGroups.Count; i++)
        {
            var group = layoutGroups[i];
            var j = i - 1;
            while (j >= 0 && layoutGroups[j].Depth > group.Depth)
            {
                layoutGroups[j + 1] = layoutGroups[j];
                j--;
            }
            layoutGroups[j + 1] = group;
        }
        // By index: a container's layout may enable or disable others.
        for (var i = 0; i < layoutGroups.Count; i++)
        {
            var group = layoutGroups[i];
            if (group.IsAlive() && group.isActiveAndEnabled)
            {
                group.SetLayout();
            }
        }
    }
}
