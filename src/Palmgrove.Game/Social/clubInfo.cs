/*
 * Carries one club's details from the picker's grid to the join panel. The picker fills the public
 * fields as it builds the entry, and Start hooks up the entry's button. A press copies the fields
 * into the panel, has it show them and then hides the picker's canvas.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>One club of the picker's grid; its join button hands the club to the join panel and hides the picker.</summary>
public sealed class clubInfo : MonoBehaviour
{
    /// <summary>The picker's canvas, hidden while the join panel shows a club.</summary>
    public const string PickerCanvasName = "05 Canvas Select Club";

    public string clubID = "";
    public string clubName = "";
    public string clubScarfURL = "";
    public int clubPoints;
    public int clubRanking;
    public List<string>? nombreMiembros;
    public Button? joinButton;

    protected override void Start()
    {
        // The search includes inactive children, so a button that starts hidden is found too. The
        // first one found gets the handler.
        joinButton = GetComponentInChildren<Button>(true);
        if (joinButton is null)
        {
            Debug.LogWarning("Join Button not found in children of " + gameObject.name);
            return;
        }
        joinButton.onClick.AddListener(OnJoinButtonPressed);
    }

    public void OnJoinButtonPressed()
    {
        // Inactive objects are searched as well, since the panel may still be switched off; it is
        // switched on before it is filled.
        var panel = FindObjectOfType<JoinClub>(true);
        if (panel is not null)
        {
            if (!panel.gameObject.activeSelf)
            {
                panel.gameObject.SetActive(true);
            }
            panel.clubID = clubID;
            panel.clubName = clubName;
            panel.clubScarfURL = clubScarfURL;
            panel.clubPoints = clubPoints;
            panel.clubRanking = clubRanking;
            // The panel gets its own list, so changes it makes don't reach this entry; null stays
            // null.
            panel.nombreMiembros = nombreMiembros is null ? null : new List<string>(nombreMiembros);
            // Comes last because the fields above must hold this club by the time the panel
            // assigns its data.
            panel.AssignData();
        }
        else
        {
            Debug.LogError("JoinClub script not found in scene.");
        }
        var canvas = GameObject.Find(PickerCanvasName);
        if (canvas is not null)
        {
            canvas.SetActive(false);
        }
        else
        {
            Debug.LogWarning("SelectClubFetcher not found in scene.");
        }
    }
}
