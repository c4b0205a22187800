using System.Security.Cryptography;

namespace Palmgrove.Cloud.Lobbies;

/// <summary>
/// The lobbies, in memory: they are meetings of the moment, kept alive by their host's heartbeats, so a restart
/// of the server loses nothing a device would miss for long. A lobby whose host sent neither a heartbeat nor an
/// update for longer than the timeout is gone, exactly as if deleted. Thread-safe: one lock guards every lobby.
/// </summary>
internal sealed class LobbyStore(CloudServerOptions options)
{
    public const int MaxDataKeys = 20;
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private readonly Dictionary<string, Lobby> lobbies = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private long nextOrder;

    /// <summary>
    /// A new lobby hosted by <paramref name="caller"/>, made from <paramref name="address"/>; refused (16429) when that
    /// address or player already has its most live lobbies.
    /// </summary>
    public LobbySnapshot Create(string caller, string address, string name, int maxPlayers, bool isPrivate, IReadOnlyList<KeyValuePair<string, LobbyDataValue>> data)
    {
        var now = options.Clock.GetUtcNow();
        lock (gate)
        {
            Expire(now);
            if (lobbies.Values.Count(l => l.Address == address) >= options.MaxLiveLobbiesPerAddress)
            {
                throw LobbyReason.Limited($"Too many live lobbies from this address: at most {options.MaxLiveLobbiesPerAddress} at once. Delete one, or wait for one to expire.");
            }

            if (lobbies.Values.Count(l => l.HostId == caller) >= options.MaxLiveLobbiesPerPlayer)
            {
                throw LobbyReason.Limited($"Too many live lobbies hosted by this player: at most {options.MaxLiveLobbiesPerPlayer} at once. Delete one, or wait for one to expire.");
            }

            var lobby = new Lobby(RandomNumberGenerator.GetString(IdAlphabet, 22), caller, address, now, nextOrder++)
            {
                Name = name,
                MaxPlayers = maxPlayers,
                IsPrivate = isPrivate,
                LastUpdated = now,
                LastHeartbeat = now,
            };
            lobby.Players.Add(new LobbyPlayer(caller, now));
            foreach (var (key, value) in data)
            {
                lobby.Data[key] = value;
            }

            lobbies.Add(lobby.Id, lobby);
            return lobby.ViewFor(caller);
        }
    }

    /// <summary>Public lobbies in the order they were made, after <paramref name="skip"/>, at most <paramref name="count"/>.</summary>
    public IReadOnlyList<LobbySnapshot> Query(string caller, int skip, int count)
    {
        var now = options.Clock.GetUtcNow();
        lock (gate)
        {
            Expire(now);
            return lobbies.Values.Where(l => !l.IsPrivate).OrderBy(l => l.Order).Skip(skip).Take(count).Select(l => l.ViewFor(caller)).ToList();
        }
    }

    public LobbySnapshot Get(string caller, string lobbyId) => WithLobby(lobbyId, lobby => lobby.ViewFor(caller));

    /// <summary>Host only. Applies <paramref name="change"/> and counts as a sign of life of the host.</summary>
    public LobbySnapshot Update(string caller, string lobbyId, LobbyChange change) => WithLobby(lobbyId, lobby =>
    {
        RequireHost(lobby, caller, "update");
        if (change.MaxPlayers is int max && max < lobby.Players.Count)
        {
            throw LobbyReason.Invalid($"The lobby has {lobby.Players.Count} members; maxPlayers cannot go below that.");
        }

        int keys = lobby.Data.Count + change.Data.Count(d => d.Value is not null && !lobby.Data.ContainsKey(d.Key)) - change.Data.Count(d => d.Value is null && lobby.Data.ContainsKey(d.Key));
        if (keys > MaxDataKeys)
        {
            throw LobbyReason.Invalid($"A lobby holds at most {MaxDataKeys} data keys.");
        }

        lobby.Name = change.Name ?? lobby.Name;
        lobby.MaxPlayers = change.MaxPlayers ?? lobby.MaxPlayers;
        lobby.IsPrivate = change.IsPrivate ?? lobby.IsPrivate;
        foreach (var (key, value) in change.Data)
        {
            if (value is null)
            {
                lobby.Data.Remove(key);
            }
            else
            {
                lobby.Data[key] = value;
            }
        }

        var now = options.Clock.GetUtcNow();
        lobby.LastUpdated = now;
        lobby.LastHeartbeat = now;
        return lobby.ViewFor(caller);
    });

    /// <summary>Host only: keeps the lobby from expiring.</summary>
    public void Heartbeat(string caller, string lobbyId) => WithLobby(lobbyId, lobby =>
    {
        RequireHost(lobby, caller, "send heartbeats for");
        lobby.LastHeartbeat = options.Clock.GetUtcNow();
        return 0;
    });

    /// <summary>Adds the caller as a member; joining again changes nothing.</summary>
    public LobbySnapshot Join(string caller, string lobbyId) => WithLobby(lobbyId, lobby =>
    {
        if (lobby.Players.All(p => p.Id != caller))
        {
            if (lobby.Players.Count >= lobby.MaxPlayers)
            {
                throw LobbyReason.Full();
            }

            lobby.Players.Add(new LobbyPlayer(caller, options.Clock.GetUtcNow()));
            lobby.LastUpdated = options.Clock.GetUtcNow();
        }

        return lobby.ViewFor(caller);
    });

    /// <summary>
    /// A member removes itself, or the host removes anyone. A host that leaves hands the lobby to the member who
    /// joined first; a host leaving an otherwise empty lobby stays its host, so it can still delete it, and the
    /// empty lobby expires with its heartbeats.
    /// </summary>
    public void RemovePlayer(string caller, string lobbyId, string playerId) => WithLobby(lobbyId, lobby =>
    {
        if (caller != playerId && caller != lobby.HostId)
        {
            throw LobbyReason.Denied("Only the lobby's host may remove another member.");
        }

        int index = lobby.Players.FindIndex(p => p.Id == playerId);
        if (index < 0)
        {
            throw LobbyReason.NoSuchPlayer();
        }

        lobby.Players.RemoveAt(index);
        if (playerId == lobby.HostId && lobby.Players.Count > 0)
        {
            lobby.HostId = lobby.Players[0].Id;
        }

        lobby.LastUpdated = options.Clock.GetUtcNow();
        return 0;
    });

    /// <summary>Host only.</summary>
    public void Delete(string caller, string lobbyId) => WithLobby(lobbyId, lobby =>
    {
        RequireHost(lobby, caller, "delete");
        lobbies.Remove(lobby.Id);
        return 0;
    });

    private T WithLobby<T>(string lobbyId, Func<Lobby, T> action)
    {
        var now = options.Clock.GetUtcNow();
        lock (gate)
        {
            Expire(now);
            return lobbies.TryGetValue(lobbyId, out var lobby) ? action(lobby) : throw LobbyReason.NotFound();
        }
    }

    private static void RequireHost(Lobby lobby, string caller, string what)
    {
        if (lobby.HostId != caller)
        {
            throw LobbyReason.Denied($"Only the lobby's host may {what} it.");
        }
    }

    // Called under the lock before every operation, so an expired lobby is never seen, whatever the clock did.
    private void Expire(DateTimeOffset now)
    {
        foreach (var lobby in lobbies.Values.Where(l => now - l.LastHeartbeat > options.LobbyTimeout).ToList())
        {
            lobbies.Remove(lobby.Id);
        }
    }

    private sealed class Lobby(string id, string hostId, string address, DateTimeOffset created, long order)
    {
        public string Id { get; } = id;

        // The address the lobby was created from, which it counts against while it lives.
        public string Address { get; } = address;
        public long Order { get; } = order;
        public DateTimeOffset Created { get; } = created;
        public string HostId { get; set; } = hostId;
        public required string Name { get; set; }
        public required int MaxPlayers { get; set; }
        public required bool IsPrivate { get; set; }
        public required DateTimeOffset LastUpdated { get; set; }
        public required DateTimeOffset LastHeartbeat { get; set; }
        public List<LobbyPlayer> Players { get; } = [];
        public Dictionary<string, LobbyDataValue> Data { get; } = new(StringComparer.Ordinal);

        public LobbySnapshot ViewFor(string caller)
        {
            bool member = Players.Any(p => p.Id == caller);
            bool host = caller == HostId;
            var data = Data
                .Where(d => d.Value.Visibility == LobbyVisibility.Public || (d.Value.Visibility == LobbyVisibility.Member && (member || host)) || host)
                .OrderBy(d => d.Key, StringComparer.Ordinal)
                .ToList();
            return new LobbySnapshot(Id, Name, HostId, MaxPlayers, IsPrivate, Created, LastUpdated, Players.ToList(), data);
        }
    }
}
