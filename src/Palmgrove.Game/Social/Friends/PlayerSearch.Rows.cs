using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

// The rows: the hits ordered by where the words stand in their names, each opening its player in the friend panel.
public sealed partial class PlayerSearch
{
    /// <summary>The words of a search text: lower case, split at every space, none empty or only white space.</summary>
    public static IReadOnlyList<string> Keywords(string text) =>
        [.. text.ToLowerInvariant().Split(' ').Where(w => !string.IsNullOrWhiteSpace(w))];

    /// <summary>The sum over the words of where each first stands in the lower-cased name (−1 for a word it lacks).</summary>
    public static int Score(string name, IReadOnlyList<string> keywords)
    {
        var lower = name.ToLowerInvariant();
        return keywords.Sum(k => lower.IndexOf(k, StringComparison.Ordinal));
    }

    public void DisplayPlayers(IReadOnlyList<PlayerSearchResult> players, IReadOnlyDictionary<string, string> clubIdToName, string text)
    {
        var keywords = Keywords(text);
        var ordered = players.OrderBy(p => Score(p.Name, keywords)).Take(MaxRows).ToList();
        ClearPreviousResults();
        if (playerNamePrefab is null || !contentParent.IsAlive())
        {
            return;
        }
        for (var i = 0; i < ordered.Count; i++)
        {
            var hit = ordered[i];
            var row = Instantiate(playerNamePrefab, contentParent);
            if (row.GetComponent<RectTransform>() is { } rect)
            {
                rect.anchoredPosition = new Vector2(0, -RowSpacing * i);
            }
            var club = hit.Club.Length > 0 && clubIdToName.TryGetValue(hit.Club, out var name) ? name : FriendRequestLoader.NoClub;
            row.GetComponent<PlayerSlot>()?.SetPlayerData(hit.Name, hit.Level, club);
            if (row.GetComponentInChildren<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => addFriend?.SetFriendData(hit.Name, hit.Level, club, hit.Id));
            }
            else
            {
                Debug.LogWarning("No se encontró botón en prefab instanciado.");
            }
        }
    }
}
