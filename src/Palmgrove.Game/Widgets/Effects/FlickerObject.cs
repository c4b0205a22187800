namespace Palmgrove.Game.Widgets.Effects;

/// <summary>
/// Hides and shows <see cref="objectToFlicker"/> every <see cref="flickerDelay"/> seconds of game time, starting
/// hidden. Stopping leaves the target shown, so a stop in its hidden half does not lose it.
/// </summary>
public sealed class FlickerObject : MonoBehaviour
{
    public GameObject? objectToFlicker;
    public float flickerDelay = 0.2f;
    public bool startOnAwake = true;

    public Coroutine? flickerCoroutine;

    protected override void Start()
    {
        if (startOnAwake)
        {
            StartFlickering();
        }
    }

    /// <summary>Starts the flicker unless it runs already.</summary>
    public void StartFlickering()
    {
        if (flickerCoroutine is not null)
        {
            return;
        }
        if (!objectToFlicker)
        {
            Debug.LogWarning(name + " has nothing to flicker.");
            return;
        }
        flickerCoroutine = StartCoroutine(Flicker(objectToFlicker!));
    }

    /// <summary>Stops a running flicker and shows this object and the target.</summary>
    public void StopFlickering()
    {
        if (flickerCoroutine is null)
        {
            return;
        }
        StopCoroutine(flickerCoroutine);
        flickerCoroutine = null;
        gameObject.SetActive(true);
        if (objectToFlicker)
        {
            objectToFlicker!.SetActive(true);
        }
    }

    IEnumerator Flicker(GameObject target)
    {
        while (true)
        {
            target.SetActive(false);
            yield return new WaitForSeconds(flickerDelay);
            target.SetActive(true);
            yield return new WaitForSeconds(flickerDelay);
        }
    }
}
