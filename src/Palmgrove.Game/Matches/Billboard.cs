namespace Palmgrove.Game.Matches;

/// <summary>
/// Keeps a name tag readable from this device's own view: it picks the first usable camera once networking
/// has a local client, and searches again only when that camera is gone.
/// </summary>
public sealed class Billboard : MonoBehaviour
{
    /// <summary>Cameras of the lobby's menus never carry a match's tags.</summary>
    public const string LobbyCameraTag = "LobbyCamera";

    public Camera? localCamera;

    public bool cameraAssigned;

    protected override void LateUpdate()
    {
        if (cameraAssigned && localCamera)
        {
            FaceAwayFrom(transform, localCamera!.transform.position);
            return;
        }
        if (NetworkManager.Singleton.LocalClient is null)
        {
            return;
        }
        foreach (var camera in Camera.allCameras)
        {
            if (!camera.CompareTag(LobbyCameraTag) && camera.enabled && camera.gameObject.activeInHierarchy)
            {
                Assign(camera);
                return;
            }
        }
        var main = Camera.main;
        if (main && !main!.CompareTag(LobbyCameraTag))
        {
            Assign(main);
        }
    }

    void Assign(Camera camera)
    {
        localCamera = camera;
        cameraAssigned = true;
    }

    /// <summary>
    /// Turns <paramref name="tag"/> so its forward axis runs from <paramref name="viewer"/> through it, which shows
    /// its face the right way round to the viewer. Nothing changes when the two are at one point.
    /// </summary>
    public static void FaceAwayFrom(Transform tag, Vector3 viewer)
    {
        var direction = tag.position - viewer;
        if (direction.LengthSquared() > 1e-10f)
        {
            tag.rotation = Quat.LookRotation(direction);
        }
    }
}
