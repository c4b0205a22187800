using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Matches;

/// <summary>A label that mirrors the match starter's countdown on every device that plays (the host included).</summary>
public sealed class CountdownUI : MonoBehaviour
{
    [SceneRequired]
    public Text? countdownText;

    protected override void Update()
    {
        var starter = StartMatch.Instance;
        if (starter && countdownText && NetworkManager.Singleton.IsClient)
        {
            countdownText!.text = StartMatch.CountdownLabel(starter!.countdownValue.Value);
        }
    }
}
