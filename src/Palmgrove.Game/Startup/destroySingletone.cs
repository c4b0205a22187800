namespace Palmgrove.Game.Startup;

/// <summary>
/// The reset of the persistent objects on an account change: when its object is activated it collects every
/// object tagged "Undestroyable" there is at that moment and destroys them <see cref="delay"/> seconds of game
/// time later, so each service starts over with the new account.
/// </summary>
public sealed class destroySingletone : MonoBehaviour
{
    public const string Tag = "Undestroyable";

    public float delay;
    public List<GameObject> singletones = [];

    protected override void Start()
    {
        singletones = [.. GameObject.FindGameObjectsWithTag(Tag)];
        StartCoroutine(DestroyAll());
    }

    IEnumerator DestroyAll()
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }
        foreach (var singletone in singletones)
        {
            if (singletone.IsAlive())
            {
                Destroy(singletone);
            }
        }
    }
}
