namespace Palmgrove.Game.Widgets;

/// <summary>Places its object between two positions by the screen's aspect ratio: wider screens sit nearer <see cref="maxPosition"/>.</summary>
public sealed class AspectRatioMover : MonoBehaviour
{
    public Vector3 minPosition;
    public Vector3 maxPosition;
    public float minAspect = 1.33f;
    public float maxAspect = 2f;

    protected override void Update() => transform.position = PositionAt((float)Screen.width / Math.Max(1, Screen.height));

    /// <summary>The position for a screen of width / height <paramref name="aspect"/>.</summary>
    public Vector3 PositionAt(float aspect)
    {
        var span = maxAspect - minAspect;
        var t = span == 0f ? 0f : Mathf.Clamp01((aspect - minAspect) / span);
        return minPosition + ((maxPosition - minPosition) * t);
    }
}
