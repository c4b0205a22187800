using System.Globalization;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>One player row of the request list and the player search: name, level and club, each text optional.</summary>
public sealed class PlayerSlot : MonoBehaviour
{
    public Text? playerNameText;
    public Text? playerLevelText;
    public Text? playerClubText;

    public void SetPlayerData(string name, int level, string clubName)
    {
        if (playerNameText is not null)
        {
            playerNameText.text = name;
        }
        if (playerLevelText is not null)
        {
            playerLevelText.text = level.ToString(CultureInfo.InvariantCulture);
        }
        if (playerClubText is not null)
        {
            playerClubText.text = clubName;
        }
    }
}
