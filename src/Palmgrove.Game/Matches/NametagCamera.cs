namespace Palmgrove.Game.Matches;

/// <summary>
/// On the local player's camera: turns every name tag in the scene to face it and scales the other racers'
/// tags with their distance, so they keep one size on screen. The player's own tag is turned but never scaled.
/// </summary>
public sealed class NametagCamera : MonoBehaviour
{
    /// <summary>The name and the tag of a name tag's object.</summary>
    public const string NameTag = "nameTag";

    public const string MissingLocalTagMessage = "No se encontró el nameTag local";

    public Camera? cam;

    public GameObject? localNametag;

    public float baseScale = 1f;

    /// <summary>World units at which another racer's tag shows at <see cref="baseScale"/>.</summary>
    public float referenceDistance = 10f;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        var owner = GetComponentInParent<NetworkObject>(true);
        if (owner is null || !owner.IsOwner)
        {
            // Another device's camera copy: that device turns its own view's tags.
            enabled = false;
            return;
        }
        localNametag = FirstTagBelow(owner.transform);
        if (localNametag is null)
        {
            Debug.LogWarning(MissingLocalTagMessage);
        }
    }

    protected override void LateUpdate()
    {
        if (!cam || !localNametag)
        {
            return;
        }
        var viewer = cam!.transform.position;
        var tags = GameObject.FindGameObjectsWithTag(NameTag);
        foreach (var tag in tags)
        {
            Place(tag, viewer);
        }
        if (tags.Length == 0 && GameObject.Find(NameTag) is { } named)
        {
            Place(named, viewer);
        }
    }

    void Place(GameObject tag, Vector3 viewer)
    {
        var t = tag.transform;
        Billboard.FaceAwayFrom(t, viewer);
        if (tag != localNametag)
        {
            t.localScale = Vector3.One * (baseScale * (Vector3.Distance(viewer, t.position) / referenceDistance));
        }
    }

    // Depth first in hierarchy order, inactive objects included, below the root only.
    static GameObject? FirstTagBelow(Transform root)
    {
        for (var i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            if (child.name == NameTag || child.CompareTag(NameTag))
            {
                return child.gameObject;
            }
            if (FirstTagBelow(child) is { } deeper)
            {
                return deeper;
            }
        }
        return null;
    }
}
