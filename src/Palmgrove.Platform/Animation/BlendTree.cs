namespace Palmgrove.Platform.Animation;

/// <summary>
/// A one-dimensional blend of clips on a float parameter: each child stands at a threshold, and the parameter's
/// value weighs the two children on either side of it linearly (the nearest end child alone outside the range).
/// The children play in step: they share one normalised time, and the tree lasts the weighted mean of their
/// lengths. Events fire from the child that weighs most.
/// </summary>
public sealed class BlendTree : Motion
{
    readonly List<(float Threshold, AnimationClip Clip)> children = new();

    /// <param name="name">The tree's name.</param>
    /// <param name="blendParameter">The float parameter that chooses the blend, e.g. "Run".</param>
    public BlendTree(string name, string blendParameter) : base(name)
    {
        ArgumentException.ThrowIfNullOrEmpty(blendParameter);
        this.blendParameter = blendParameter;
    }

    public string blendParameter { get; }

    /// <summary>The children by threshold.</summary>
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> Children => children;

    /// <summary>Loops when all of its children do.</summary>
    public override bool isLooping => children.Count > 0 && children.TrueForAll(c => c.Clip.isLooping);

    /// <summary>Adds <paramref name="clip"/> at <paramref name="threshold"/>; thresholds are distinct and finite.</summary>
    public BlendTree AddChild(AnimationClip clip, float threshold)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(threshold) || children.Exists(c => c.Threshold == threshold))
        {
            throw new ArgumentOutOfRangeException(nameof(threshold), threshold, "Thresholds are finite and distinct.");
        }
        var at = children.FindIndex(c => c.Threshold > threshold);
        children.Insert(at < 0 ? children.Count : at, (threshold, clip));
        return this;
    }

    /// <summary>
    /// Fills <paramref name="weights"/> (one per child) for the parameter <paramref name="value"/>; they sum to 1.
    /// A value that is not a number counts as the lowest threshold.
    /// </summary>
    public void Weigh(float value, Span<float> weights)
    {
        weights.Clear();
        if (children.Count == 0)
        {
            return;
        }
        if (!(value > children[0].Threshold))
        {
            weights[0] = 1;
            return;
        }
        for (var i = 1; i < children.Count; i++)
        {
            if (value < children[i].Threshold)
            {
                var t = (value - children[i - 1].Threshold) / (children[i].Threshold - children[i - 1].Threshold);
                weights[i - 1] = 1 - t;
                weights[i] = t;
                return;
            }
        }
        weights[^1] = 1;
    }
}
