namespace Palmgrove.Platform.Interface.Layout;

/// <summary>A column: children from top to bottom (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup()
        : base(1)
    {
    }
}
