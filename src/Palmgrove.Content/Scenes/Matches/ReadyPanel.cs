using Palmgrove.Game.Matches;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Matches;

/// <summary>Puts the walkabout's ready panel away once the countdown has run out: there is nothing left to be ready for.</summary>
public sealed class ReadyPanel : MonoBehaviour
{
    protected override void Update()
    {
        var starter = StartMatch.Instance;
        if (starter is not null && starter.IsSpawned && starter.countdownValue.Value <= 0)
        {
            gameObject.SetActive(false);
        }
    }
}
