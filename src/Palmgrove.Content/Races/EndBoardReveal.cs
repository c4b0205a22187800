using Palmgrove.Game.Races;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>Shows the end board's backing once the race has ended on this device.</summary>
public sealed class EndBoardReveal : MonoBehaviour
{
    public GameObject? board;

    protected override void Update()
    {
        if (board is not null && !board.activeSelf && RaceManagerScript.Instance is { raceEnded: true })
        {
            board.SetActive(true);
        }
    }
}
