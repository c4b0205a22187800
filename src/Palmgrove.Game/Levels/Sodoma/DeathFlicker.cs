namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>
/// The second after a runner's death: its model hidden, then shown and hidden in turn every 0.1 s (hidden at
/// 0, shown at 0.1, ..., shown at 0.9), and shown for good at 1 s.
/// </summary>
public static class DeathFlicker
{
    public const float Duration = 1f;
    public const float Step = 0.1f;

    /// <summary>The flicker of <paramref name="person"/>; <paramref name="eachStep"/> runs at every step, the first included.</summary>
    public static IEnumerator Run(GameObject? person, Action? eachStep = null)
    {
        Show(person, false);
        var shown = false;
        // Counted in steps of 0.1 in single precision, so ten steps make the second.
        for (var elapsed = 0f; elapsed < Duration;)
        {
            eachStep?.Invoke();
            yield return new WaitForSeconds(Step);
            elapsed += Step;
            shown = !shown;
            if (elapsed < Duration)
            {
                Show(person, shown);
            }
        }
        Show(person, true);
    }

    static void Show(GameObject? person, bool shown)
    {
        if (person.IsAlive())
        {
            person.SetActive(shown);
        }
    }
}
