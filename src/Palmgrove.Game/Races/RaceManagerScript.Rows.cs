using System.Globalization;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Races;

// The live ranking rows, refreshed from the replicated lists, and the timed end board.
public sealed partial class RaceManagerScript
{
    const float EndRowInterval = 0.2f;
    const float DoneButtonDelay = 0.5f;

    [SceneRequired]
    public GameObjectTemplate? rankingSlotPrefab;
    [SceneRequired]
    public Transform? rankingSlotPos;
    public float rankingSlotSeparation = 72f;
    [SceneRequired]
    public GameObjectTemplate? endRankingSlotPrefab;
    [SceneRequired]
    public Transform? endRankingSlotPos;
    public float endRankingSeparation = 72f;
    public float showRankingDelay = 3f;
    public GameObjectTemplate? endCanvasPrefab;
    [SceneRequired]
    public GameObject? doneButton;

    /// <summary>The live rows by display name: racers of one name share a row.</summary>
    public Dictionary<string, GameObject> playerSlots = new(StringComparer.Ordinal);

    // The lists change many times a frame on the host (cleared and refilled): the rows follow once, after.
    bool rowsDirty;

    // What the rows showed after their last refresh: the host rewrites the lists every frame, mostly with the
    // same racers in the same places, and the rows are only rebuilt when that changes.
    readonly List<string> shownNames = new();
    readonly List<int> shownLaps = new();
    int shownRows = -1;

    protected override void LateUpdate()
    {
        if (rowsDirty)
        {
            rowsDirty = false;
            if (!RowsShowTheLists())
            {
                RefreshRows();
                RememberShownRows();
            }
        }
    }

    bool RowsShowTheLists()
    {
        if (shownNames.Count != racePositionNames.Count || shownLaps.Count != racePositionLaps.Count || shownRows != playerSlots.Count)
        {
            return false;
        }
        for (var i = 0; i < shownNames.Count; i++)
        {
            if (!string.Equals(shownNames[i], racePositionNames[i].Value, StringComparison.Ordinal))
            {
                return false;
            }
        }
        for (var i = 0; i < shownLaps.Count; i++)
        {
            if (shownLaps[i] != racePositionLaps[i])
            {
                return false;
            }
        }
        // A row destroyed from outside is made again by a full refresh.
        foreach (var row in playerSlots.Values)
        {
            if (!row)
            {
                return false;
            }
        }
        return true;
    }

    void RememberShownRows()
    {
        shownNames.Clear();
        for (var i = 0; i < racePositionNames.Count; i++)
        {
            shownNames.Add(racePositionNames[i].Value);
        }
        shownLaps.Clear();
        for (var i = 0; i < racePositionLaps.Count; i++)
        {
            shownLaps.Add(racePositionLaps[i]);
        }
        shownRows = playerSlots.Count;
    }

    /// <summary>Places and fills a row for every name in race order; rows of names that left the list go.</summary>
    void RefreshRows()
    {
        var names = racePositionNames.Select(n => n.Value).ToList();
        foreach (var stale in playerSlots.Keys.Where(k => !names.Contains(k)).ToList())
        {
            // The placeholder of a racer still waiting for its name, an old name, a racer that left.
            Destroy(playerSlots[stale]);
            playerSlots.Remove(stale);
        }
        for (var i = 0; i < names.Count; i++)
        {
            var row = CreateRow(names[i]);
            if (row is null)
            {
                continue;
            }
            row.transform.localPosition = new Vector3(0, -rankingSlotSeparation * i, 0);
            SetText(row, "TextPosition", "#" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var laps = Child(row, "TextLaps");
            if (laps is null)
            {
                continue;
            }
            var lapCount = i < racePositionLaps.Count ? racePositionLaps[i] : 0;
            SetText(row, "TextLaps", lapCount.ToString(CultureInfo.InvariantCulture));
            laps.SetActive(circuit);
            Child(row, "TextVueltas")?.SetActive(circuit);
        }
    }

    /// <summary>The live row of <paramref name="name"/>, made first when missing; null without a template or container.</summary>
    GameObject? CreateRow(string name)
    {
        if (rankingSlotPos is null || rankingSlotPrefab is null)
        {
            return null;
        }
        var rows = playerSlots.Values.ToHashSet();
        foreach (var child in rankingSlotPos)
        {
            if (!rows.Contains(child.gameObject))
            {
                Destroy(child.gameObject);
            }
        }
        if (playerSlots.TryGetValue(name, out var existing) && existing)
        {
            return existing;
        }
        var row = EngineObject.Instantiate(rankingSlotPrefab, rankingSlotPos);
        playerSlots[name] = row;
        SetText(row, "TextName", name);
        Child(row, "TextLaps")?.SetActive(circuit);
        return row;
    }

    IEnumerator ShowEndRanking()
    {
        yield return new WaitForSeconds(showRankingDelay);
        var names = racePositionNames.Select(n => n.Value).ToList();
        if (endRankingSlotPos is not null)
        {
            var s = EndBoardScale(names.Count);
            endRankingSlotPos.localScale = new Vector3(s, s, 1);
        }
        for (var i = 0; i < names.Count; i++)
        {
            if (endRankingSlotPrefab is null || endRankingSlotPos is null)
            {
                yield break;
            }
            var row = EngineObject.Instantiate(endRankingSlotPrefab, endRankingSlotPos);
            row.transform.localPosition = new Vector3(0, -endRankingSeparation * i, 0);
            SetText(row, "TextName", names[i]);
            SetText(row, "TextPosition", "#" + (i + 1).ToString(CultureInfo.InvariantCulture));
            SetText(row, "TextPoints", PrizeOfPlace(i + 1).ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(EndRowInterval);
        }
        yield return new WaitForSeconds(DoneButtonDelay);
        doneButton?.SetActive(true);
    }

    /// <summary>The end board's scale for <paramref name="racers"/> rows: 1 up to six, shrinking to 0.8 at ten.</summary>
    public static float EndBoardScale(int racers) =>
        racers <= 6 ? 1f : 1f - (0.2f * MathF.Min((racers - 6) / 4f, 1f));

    static GameObject? Child(GameObject row, string name) =>
        row.GetComponentsInChildren<Transform>(true).FirstOrDefault(t => t.name == name)?.gameObject;

    static void SetText(GameObject row, string child, string value)
    {
        if (Child(row, child)?.GetComponent<Text>() is { } text)
        {
            text.text = value;
        }
    }
}
