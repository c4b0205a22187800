using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// The friend panel: the relationship with one other player (already friends, a request of theirs to accept, or a
/// request to send), and the send and accept actions. Each check works on its own copy of the player it was given,
/// and only the latest check shows its panel; sending and accepting use the player of the check whose panel shows.
/// The signed-in account is read afresh by every operation.
/// </summary>
public sealed partial class AddFriend : MonoBehaviour
{
    public Text? sendRequestText;
    public Text? acceptRequestText;
    public GameObject? requestPanel;
    public GameObject? alreadyFriendsPanel;
    public GameObject? acceptPanel;
    public FriendManager? spawnManager;
    public FriendRequestLoader? friendRequestLoader;

    /// <summary>A line for what the player should know about a request (sent, or why nothing was written); may be empty.</summary>
    public Text? messageText;
    public string requestSentMessage = "Friend request sent to {0}.";
    public string selfRequestMessage = "You can't send a friend request to yourself.";
    public string missingPlayerMessage = "That player doesn't exist (any more).";
    public string pendingRequestMessage = "Your friend request to {0} is still waiting for an answer.";
    public string failedMessage = "The friend request could not be sent. Try again.";

    // The values of the latest call, as the panel's texts show them.
    public string playerName = "";
    public int playerLevel;
    public string playerClub = "";
    public string playerUID = "";

    int latestCheck;
    FriendCheck? shown;
    bool busy;

    /// <summary>One relationship check: its number and its own copy of the player it is about.</summary>
    public sealed record FriendCheck(int Number, string Name, int Level, string Club, string Uid)
    {
        public string PanelText => string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2}", Name, Level, Club);
    }

    /// <summary>The check whose panel shows, or null while none does.</summary>
    public FriendCheck? Shown => shown;

    /// <summary>The latest check's flow; completes when its panel shows (or it gave way or failed).</summary>
    public Task Checking { get; private set; } = Task.CompletedTask;

    /// <summary>The running send or accept, if any.</summary>
    public Task Acting { get; private set; } = Task.CompletedTask;

    /// <summary>Shows the relationship with that player: one panel once the reads are done, none after a failure.</summary>
    public void SetFriendData(string name, int level, string club, string uid)
    {
        (playerName, playerLevel, playerClub, playerUID) = (name ?? "", level, club ?? "", uid ?? "");
        var check = new FriendCheck(++latestCheck, playerName, playerLevel, playerClub, playerUID);
        HidePanels();
        Say("");
        Checking = Check(check);
    }

    bool Current(FriendCheck check) => check.Number == latestCheck && this.IsAlive();

    async Task Check(FriendCheck check)
    {
        if (check.Uid.Length == 0)
        {
            Debug.LogWarning("playerUID no está definido.");
            return;
        }
        var me = FirestorePlayerData.userId;
        if (me is null)
        {
            Debug.LogWarning("No user is currently authenticated.");
            return;
        }
        try
        {
            var mine = FirestorePlayerData.db.Collection("players").Document(me);
            var friend = await mine.Collection("friends").Document(check.Uid).GetSnapshotAsync();
            if (!Current(check))
            {
                return;
            }
            if (friend.Exists)
            {
                Show(check, alreadyFriendsPanel);
                SetText(sendRequestText, "");
                SetText(acceptRequestText, "");
                Debug.Log("El jugador " + check.Uid + " ya está en tu lista de amigos.");
                return;
            }
            var request = await mine.Collection("friendRequests").Document(check.Uid).GetSnapshotAsync();
            if (!Current(check))
            {
                return;
            }
            if (request.Exists)
            {
                Show(check, acceptPanel);
                SetText(acceptRequestText, check.PanelText);
                Debug.Log("El jugador " + check.Uid + " ya te envió una solicitud.");
            }
            else
            {
                Show(check, requestPanel);
                SetText(sendRequestText, check.PanelText);
                if (check.Uid == me)
                {
                    Say(selfRequestMessage);
                }
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error comprobando relación de amistad: " + CloudErrors.Describe(ex));
        }
    }

    void HidePanels()
    {
        shown = null;
        alreadyFriendsPanel?.SetActive(false);
        requestPanel?.SetActive(false);
        acceptPanel?.SetActive(false);
    }

    void Show(FriendCheck check, GameObject? panel)
    {
        shown = check;
        panel?.SetActive(true);
    }

    void Say(string message, string name = "") =>
        SetText(messageText, string.Format(CultureInfo.InvariantCulture, message, name));

    static void SetText(Text? text, string value)
    {
        if (text.IsAlive())
        {
            text.text = value;
        }
    }
}
