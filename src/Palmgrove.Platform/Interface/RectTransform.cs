using System.Numerics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Interface;

/// <summary>
/// The transform of an interface element: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size delta and an anchored position, in the parent's local
/// units. Under a screen-space canvas one world unit is one screen pixel, origin bottom-left, y up.
/// Make one with <c>new GameObject(name, typeof(RectTransform))</c> or <c>AddComponent&lt;RectTransform&gt;()</c>.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 anchorMinValue = new(0.5f, 0.5f);
    Vector2 anchorMaxValue = new(0.5f, 0.5f);
    Vector2 pivotValue = new(0.5f, 0.5f);
    Vector2 sizeDeltaValue = new(100f, 100f);

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Relayout(() => anchorMinValue = value, keepOwnAnchoring: true);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Relayout(() => anchorMaxValue = value, keepOwnAnchoring: true);
    }

    /// <summary>The point the element is placed by and rotates and scales about, as a fraction of its rectangle.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Relayout(() => pivotValue = value, keepOwnAnchoring: true);
    }

    /// <summary>The rectangle's size minus the part the anchors give it from the parent.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Relayout(() => sizeDeltaValue = value, keepOwnAnchoring: false);
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in parent units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = localPosition;
            return new Vector2(p.X, p.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference() + value;
            localPosition = new Vector3(r.X, r.Y, localPosition.Z);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDeltaValue * pivotValue);
        set
        {
            var offset = value - offsetMin;
            var position = anchoredPosition;
            sizeDelta = sizeDeltaValue - offset;
            anchoredPosition = position + (offset * (Vector2.One - pivotValue));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var offset = value - offsetMax;
            var position = anchoredPosition;
            sizeDelta = sizeDeltaValue + offset;
            anchoredPosition = position + (offset * pivotValue);
        }
    }

    /// <summary>The rectangle in local units, its pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    Vector2 Size() => (ParentSize() * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;

    // Where an anchored position of zero puts the pivot, in the parent's local units.
    Vector2 AnchorReference()
    {
        if (parent is not RectTransform p)
        {
            return Vector2.Zero;
        }
        var parentRect = p.rect;
        var anchor = anchorMinValue + ((anchorMaxValue - anchorMinValue) * pivotValue);
        return parentRect.position + (parentRect.size * anchor);
    }

    /// <summary>Sets the rectangle's size on the screen as a canvas does for its root; children keep their anchoring.</summary>
    internal void SetRootSize(Vector2 size) => Relayout(() => sizeDeltaValue = size, keepOwnAnchoring: false);

    // A change of anchors, pivot or size keeps this element's anchored position (when asked) and every
    // descendant's, so elements anchored to a corner follow it when the rectangle around them changes.
    void Relayout(Action change, bool keepOwnAnchoring)
    {
        var kept = new List<(RectTransform Element, Vector2 Anchored)>();
        if (keepOwnAnchoring)
        {
            kept.Add((this, anchoredPosition));
        }
        CollectDescendants(this, kept);
        change();
        foreach (var (element, anchored) in kept)
        {
            element.anchoredPosition = anchored;
        }
    }

    static void CollectDescendants(Transform t, List<(RectTransform, Vector2)> into)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is RectTransform child)
            {
                into.Add((child, child.anchoredPosition));
                CollectDescendants(child, into);
            }
        }
    }
}
