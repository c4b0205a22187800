using System.Globalization;

namespace Palmgrove.Game.Races;

/// <summary>
/// The quad race's one manager, on every device. The host orders the registered racers every frame, publishes
/// the order as two replicated lists, draws the three prizes and ends the race at the first finisher; every
/// device shows the live ranking from the lists and, at the end, credits its own player and shows the end board.
/// Split by concern: this file holds the order, the prizes and the end; Rows holds the live rows and the board.
/// </summary>
public sealed partial class RaceManagerScript : NetworkBehaviour
{
    public const int LaterPlacePrize = 2;

    // A finishing order longer than any match can hold is not a race end from our host.
    const int MaxRacers = 64;

    public List<TriggerDetectorScript> registeredPlayers = new();
    public List<TriggerDetectorScript> racePositions = new();
    public readonly NetworkList<FixedString32Bytes> racePositionNames = new();
    public readonly NetworkList<int> racePositionLaps = new();
    public bool circuit;
    public int totalLaps = 7;
    public bool raceEnded;
    public readonly NetworkVariable<int> firstPrizeNV = new();
    public readonly NetworkVariable<int> secondPrizeNV = new();
    public readonly NetworkVariable<int> thirdPrizeNV = new();

    // Point-to-point racers already warned about having no checkpoint to finish at.
    readonly HashSet<TriggerDetectorScript> warnedWithoutCheckpoints = new();
    bool endHandled;
    bool duplicate;

    /// <summary>This device's race manager, or null.</summary>
    public static RaceManagerScript? Instance
    {
        get => WorldState.Get<RaceManagerScript>();
        private set => WorldState.Set(value);
    }

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("racePositionNames", racePositionNames);
        RegisterVariable("racePositionLaps", racePositionLaps);
        RegisterVariable("firstPrizeNV", firstPrizeNV);
        RegisterVariable("secondPrizeNV", secondPrizeNV);
        RegisterVariable("thirdPrizeNV", thirdPrizeNV);
        RegisterClientRpc<string>(nameof(EndRaceClientRpc), (order, p) => EndRaceClientRpc(order, p));
    }

    protected override void Awake()
    {
        if (Instance is { } other && other && other != this)
        {
            duplicate = true;
            Destroy(gameObject);
        }
        else
        {
            Instance = this;
        }
        racePositionNames.OnListChanged += _ => rowsDirty = true;
        racePositionLaps.OnListChanged += _ => rowsDirty = true;
    }

    protected override void OnDestroy()
    {
        if (!duplicate && Instance == this)
        {
            Instance = null;
        }
    }

    public override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            firstPrizeNV.Value = Random.Range(20, 31);
            secondPrizeNV.Value = Random.Range(12, 16);
            thirdPrizeNV.Value = Random.Range(4, 9);
            Debug.LogFormat("Premios asignados en servidor: {0}, {1}, {2}", firstPrizeNV.Value, secondPrizeNV.Value, thirdPrizeNV.Value);
        }
        firstPrizeNV.OnValueChanged += (_, now) => Debug.Log("First prize changed: " + now.ToString(CultureInfo.InvariantCulture));
        secondPrizeNV.OnValueChanged += (_, now) => Debug.Log("Second prize changed: " + now.ToString(CultureInfo.InvariantCulture));
        thirdPrizeNV.OnValueChanged += (_, now) => Debug.Log("Third prize changed: " + now.ToString(CultureInfo.InvariantCulture));
        // A late joiner gets the names with the object and no change events: its rows are made here.
        rowsDirty = true;
    }

    public void RegisterPlayer(TriggerDetectorScript tracker)
    {
        if (!registeredPlayers.Contains(tracker))
        {
            registeredPlayers.Add(tracker);
        }
        if (IsServer)
        {
            UpdatePlayerName(tracker);
        }
        else
        {
            CreateRow(tracker.playerName);
        }
    }

    public void UpdatePlayerName(TriggerDetectorScript tracker)
    {
        if (!IsServer || !IsSpawned)
        {
            return;
        }
        var name = new FixedString32Bytes(tracker.playerName);
        if (!racePositionNames.Contains(name))
        {
            racePositionNames.Add(name);
        }
    }

    public void UnregisterPlayer(TriggerDetectorScript tracker)
    {
        registeredPlayers.Remove(tracker);
        racePositions.Remove(tracker);
        if (IsServer && IsSpawned)
        {
            racePositionNames.Remove(new FixedString32Bytes(tracker.playerName));
        }
    }

    protected override void Update()
    {
        if (!IsServer || !IsSpawned || raceEnded)
        {
            return;
        }
        OrderRacers();
        foreach (var racer in racePositions)
        {
            if (HasFinished(racer))
            {
                EndRace();
                break;
            }
        }
    }

    void OrderRacers()
    {
        registeredPlayers.RemoveAll(r => !r);
        // Runs every frame: sorted in place by insertion, which is stable, so racers equal on every key keep
        // their registration order.
        racePositions.Clear();
        foreach (var racer in registeredPlayers)
        {
            var at = racePositions.Count;
            while (at > 0 && Ahead(racer, racePositions[at - 1]))
            {
                at--;
            }
            racePositions.Insert(at, racer);
        }
        racePositionNames.Clear();
        racePositionLaps.Clear();
        foreach (var racer in racePositions)
        {
            racePositionNames.Add(new FixedString32Bytes(racer.playerName));
            racePositionLaps.Add(racer.localLaps);
        }
    }

    // More laps (on a circuit), then a later checkpoint, then nearer the next one.
    bool Ahead(TriggerDetectorScript a, TriggerDetectorScript b)
    {
        var lapsA = circuit ? a.localLaps : 0;
        var lapsB = circuit ? b.localLaps : 0;
        if (lapsA != lapsB)
        {
            return lapsA > lapsB;
        }
        if (a.checkpointIndex != b.checkpointIndex)
        {
            return a.checkpointIndex > b.checkpointIndex;
        }
        // Compared as an ordered sort compares floats, a distance that is not a number included.
        return a.distanceToNextCheckpoint.CompareTo(b.distanceToNextCheckpoint) < 0;
    }

    bool HasFinished(TriggerDetectorScript racer)
    {
        if (circuit)
        {
            return racer.localLaps > totalLaps;
        }
        if (racer.checkpoints.Count == 0)
        {
            // Without checkpoints there is no last one to reach; such a racer would otherwise "finish" at once.
            if (warnedWithoutCheckpoints.Add(racer))
            {
                Debug.LogWarning($"[RACE] {racer.playerName} has no checkpoints on this point-to-point track and can't finish.");
            }
            return false;
        }
        return racer.checkpointIndex >= racer.checkpoints.Count - 1;
    }

    /// <summary>Host only, once: ends the race on every device with the finishing order.</summary>
    public void EndRace()
    {
        if (!IsServer || raceEnded)
        {
            return;
        }
        raceEnded = true;
        // The order travels with the call, by networked object, so two racers of one name can't swap prizes.
        // The lists written this frame leave before the call on the same ordered stream.
        var order = string.Join(",", racePositions.Select(r => RacerId(r)?.ToString(CultureInfo.InvariantCulture) ?? "-"));
        EndRaceClientRpc(order);
    }

    static ulong? RacerId(TriggerDetectorScript racer) =>
        racer.GetComponentInParent<NetworkObject>() is { IsSpawned: true } o ? o.NetworkObjectId : null;

    /// <summary>
    /// Host to every device, the host included: the race is over. <paramref name="finishingOrder"/> holds the
    /// racers' networked object ids in race order, separated by commas.
    /// </summary>
    public void EndRaceClientRpc(string finishingOrder, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(EndRaceClientRpc), finishingOrder, ref rpcParams))
        {
            return;
        }
        if (endHandled)
        {
            return;
        }
        endHandled = true;
        raceEnded = true;
        var places = ParseOrder(finishingOrder);
        foreach (var racer in registeredPlayers.ToList())
        {
            if (racer && RacerId(racer) is { } id && places.IndexOf(id) is var index and >= 0)
            {
                racer.AddPointsAtRaceEnd(PrizeOfPlace(index + 1));
            }
        }
        if (endCanvasPrefab is not null)
        {
            EngineObject.Instantiate(endCanvasPrefab);
        }
        StartCoroutine(ShowEndRanking());
    }

    /// <summary>The ids of a finishing order; entries that aren't ids hold no place (and keep the others' places).</summary>
    internal static List<ulong?> ParseOrder(string text)
    {
        var parts = text.Length == 0 ? [] : text.Split(',');
        if (parts.Length > MaxRacers)
        {
            Debug.LogWarning($"[RACE] A finishing order of {parts.Length} racers was cut to {MaxRacers}.");
            parts = parts[..MaxRacers];
        }
        return parts.Select(p => ulong.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : (ulong?)null).ToList();
    }

    /// <summary>The race points of a place from 1: the three drawn prizes, then 2 for every later place.</summary>
    public int PrizeOfPlace(int place) => place switch
    {
        1 => firstPrizeNV.Value,
        2 => secondPrizeNV.Value,
        3 => thirdPrizeNV.Value,
        _ => LaterPlacePrize,
    };
}
