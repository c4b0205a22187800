namespace Palmgrove.Platform.Interface.Layout;

/// <summary>A row: children from left to right (see <see cref="HorizontalOrVerticalLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup()
        : base(0)
    {
    }
}
