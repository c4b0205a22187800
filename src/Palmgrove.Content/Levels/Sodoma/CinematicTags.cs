using Palmgrove.Game.Matches;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels.Sodoma;

/// <summary>
/// While an end cinematic shows, the name tags face its camera, the view on the screen then, rather than the
/// player's own camera behind the runner: seen from the cinematic's side they would read mirrored. The cameras
/// that turn every tag toward themselves rest meanwhile.
/// </summary>
public sealed class CinematicTags : MonoBehaviour
{
    public Camera? view;

    readonly List<(Billboard Tag, Camera? Camera, bool Assigned)> turned = new();
    readonly List<NametagCamera> resting = new();

    protected override void OnEnable()
    {
        if (view is null)
        {
            return;
        }
        foreach (var turner in FindObjectsOfType<NametagCamera>())
        {
            if (turner.enabled)
            {
                turner.enabled = false;
                resting.Add(turner);
            }
        }
        foreach (var tag in FindObjectsOfType<Billboard>())
        {
            turned.Add((tag, tag.localCamera, tag.cameraAssigned));
            tag.localCamera = view;
            tag.cameraAssigned = true;
        }
    }

    protected override void OnDisable()
    {
        foreach (var (tag, camera, assigned) in turned)
        {
            if (tag.IsAlive())
            {
                tag.localCamera = camera;
                tag.cameraAssigned = assigned;
            }
        }
        foreach (var turner in resting)
        {
            if (turner.IsAlive())
            {
                turner.enabled = true;
            }
        }
        turned.Clear();
        resting.Clear();
    }
}
