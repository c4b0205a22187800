using Palmgrove.Game.Races;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// Shows the end board's backing once the race has ended on this device, and puts the live ranking away:
/// the board lists the same racers, and the live rows would otherwise show through beside it.
/// </summary>
public sealed class EndBoardReveal : MonoBehaviour
{
    public GameObject? board;
    public GameObject? liveRanking;

    protected override void Update()
    {
        if (board is not null && !board.activeSelf && RaceManagerScript.Instance is { raceEnded: true })
        {
            board.SetActive(true);
            liveRanking?.SetActive(false);
        }
    }
}
