/*
 * Writes friend requests and their acceptance to the players collection for the signed-in user.
 * Each button passes the check whose panel shows to an async flow kept in Acting. Both flows share
 * the busy flag, set once the ids are validated and cleared in finally, so a click during a write
 * is dropped. Send creates one request document and reports the outcome through Say; Accept
 * commits its batch first and only then refreshes the lists and the panel.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social.Friends;

// Sending and accepting, for the player of the check whose panel shows.
public sealed partial class AddFriend
{
    /// <summary>The request panel's button: writes an empty request into the other player's requests, once.</summary>
    public void SendFriendRequest()
    {
        // The flow runs synchronously up to its first await and sets busy before it, so a second
        // click finds the flag already set.
        if (!busy)
        {
            Acting = Send(shown);
        }
    }

    /// <summary>The accept panel's button: both friend lists written and the request removed, in one commit.</summary>
    public void AcceptFriendRequest()
    {
        if (!busy)
        {
            Acting = Accept(shown);
        }
    }

    async Task Send(FriendCheck? check)
    {
        // No check and an empty uid both end here, which is why check! further down can't meet
        // null.
        var receiver = check?.Uid ?? "";
        if (receiver.Length == 0)
        {
            Debug.LogWarning("Target player UID is not set.");
            return;
        }
        var me = FirestorePlayerData.userId;
        if (me is null)
        {
            Debug.LogWarning("No user is currently authenticated.");
            return;
        }
        if (receiver == me)
        {
            Say(selfRequestMessage);
            return;
        }
        busy = true;
        try
        {
            var players = FirestorePlayerData.db.Collection("players");
            // The document id is the requester's uid, so a player has at most one request waiting
            // with a receiver, and Accept finds it by that uid.
            var request = players.Document(receiver).Collection("friendRequests").Document(me);
            // A request to nobody, or a second one while the first waits, writes nothing and says why.
            if (!(await players.Document(receiver).GetSnapshotAsync()).Exists)
            {
                Say(missingPlayerMessage);
                return;
            }
            if ((await request.GetSnapshotAsync()).Exists)
            {
                Say(pendingRequestMessage, check!.Name);
                return;
            }
            // Create fails if the document has appeared since the read above; the ALREADY_EXISTS
            // handler then gives the same answer.
            await request.CreateAsync(new Dictionary<string, object?>());
            Debug.Log("Solicitud de amistad enviada de " + me + " a " + receiver + ".");
            Say(requestSentMessage, check!.Name);
        }
        catch (CloudException ex) when (ex.Code is "ALREADY_EXISTS")
        {
            Say(pendingRequestMessage, check!.Name);
        }
        catch (Exception ex)
        {
            Debug.LogError("Error al enviar la solicitud de amistad: " + CloudErrors.Describe(ex));
            Say(failedMessage);
        }
        finally
        {
            busy = false;
        }
    }

    async Task Accept(FriendCheck? check)
    {
        var sender = check?.Uid ?? "";
        if (sender.Length == 0)
        {
            Debug.LogWarning("Sender UID (playerUID) is not set.");
            return;
        }
        var me = FirestorePlayerData.userId;
        if (me is null)
        {
            Debug.LogWarning("No user is currently authenticated.");
            return;
        }
        busy = true;
        try
        {
            var players = FirestorePlayerData.db.Collection("players");
            // The sender's list gets the accepting player's own values, read now, or none when they can't be read.
            var entry = new Dictionary<string, object?> { ["friendUID"] = me };
            // Only a CloudException is tolerated here; any other exception reaches the outer
            // handler and nothing is committed.
            try
            {
                var own = (await players.Document(me).GetSnapshotAsync()).ToDictionary();
                CopyIfPresent(own, "playerName", entry, "friendName");
                CopyIfPresent(own, "playerLevel", entry, "friendLevel");
                CopyIfPresent(own, "playerClub", entry, "friendClub");
            }
            catch (CloudException ex)
            {
                Debug.LogWarning("The accepting player's values could not be read; the friend entry goes without them: " + CloudErrors.Describe(ex));
            }
            var mine = players.Document(me);
            var theirs = players.Document(sender);
            // The accepting player's entry needs only the uid, as FriendManager reads names and
            // levels from the friends' own documents. The second delete clears a request sent the
            // opposite way.
            await FirestorePlayerData.db.Batch()
                .Set(theirs.Collection("friends").Document(me), entry)
                .Set(mine.Collection("friends").Document(sender), new Dictionary<string, object?> { ["friendUID"] = sender })
                .Delete(mine.Collection("friendRequests").Document(sender))
                .Delete(theirs.Collection("friendRequests").Document(me))
                .CommitAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error al añadir a la lista de amigos del remitente: " + CloudErrors.Describe(ex));
            return;
        }
        finally
        {
            busy = false;
        }
        Debug.Log("Solicitud aceptada. Amigos añadidos mutuamente.");
        if (!this)
        {
            return;
        }
        if (friendRequestLoader.IsAlive())
        {
            friendRequestLoader.ReloadFriendRequests();
        }
        if (spawnManager.IsAlive())
        {
            spawnManager.RefrescarAmigos().Forget();
        }
        // The panel now tells what is so: friends.
        if (shown == check)
        {
            // Record equality covers Number, so a newer check showing another player is left
            // alone; otherwise a fresh check reads the new friends entry.
            SetFriendData(check!.Name, check.Level, check.Club, check.Uid);
        }
    }

    static void CopyIfPresent(IReadOnlyDictionary<string, object?>? from, string key, Dictionary<string, object?> to, string target)
    {
        // With name "Ana", level 7 and a null club, only name and level are copied; the club key
        // is left out rather than written as null.
        if (from is not null && from.TryGetValue(key, out var value) && value is string or long or int)
        {
            to[target] = value;
        }
    }
}
