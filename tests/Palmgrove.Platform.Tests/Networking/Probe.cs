/*
 * A component for tests that uses networked values, a list and remote calls, and notes down what
 * happens to them on its own device. Awake subscribes to the changes, OnRegisterNetworkMembers
 * makes the members known under their names, and OnNetworkSpawn keeps a snapshot of the values at
 * that moment. Tests then read Seen, Senders and the snapshots on each device.
 */
using Palmgrove.Platform.Networking;

namespace Palmgrove.Platform.Tests.Networking;

/// <summary>A networked component that records what its device saw, for multi-device tests.</summary>
public sealed class Probe : NetworkBehaviour
{
    public readonly NetworkVariable<int> score = new();
    public readonly NetworkVariable<FixedString32Bytes> title = new();
    /// <summary>
    /// Unlike the score, which the host sets, this one is written by the object's owner.
    /// </summary>
    public readonly NetworkVariable<int> steps = new(0, writePerm: NetworkVariableWritePermission.Owner);
    public readonly NetworkList<int> laps = new();

    public List<string> Seen { get; } = new();

    /// <summary>
    /// -1 until spawned, so a spawn with score 0 can be told from no spawn.
    /// </summary>
    public int ScoreAtSpawn { get; private set; } = -1;

    public string TitleAtSpawn { get; private set; } = "";

    public int[] LapsAtSpawn { get; private set; } = [];

    public int EventsBeforeSpawn { get; private set; } = -1;

    public List<ulong> Senders { get; } = new();

    protected override void Awake()
    {
        score.OnValueChanged += (a, b) => Seen.Add($"score {a}->{b}");
        title.OnValueChanged += (a, b) => Seen.Add($"title {a}->{b}");
        steps.OnValueChanged += (a, b) => Seen.Add($"steps {a}->{b}");
        laps.OnListChanged += e => Seen.Add($"laps {e.Type} {e.Index} {e.Value}");
    }

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("score", score);
        RegisterVariable("title", title);
        RegisterVariable("steps", steps);
        RegisterVariable("laps", laps);
        // The lambda is what runs when the call arrives, and it leads back into the same method.
        // The name must be the one the method passes to ServerRpcStart.
        RegisterServerRpc<int>(nameof(SubmitServerRpc), (v, p) => SubmitServerRpc(v, p));
        // Any client may poke, not just the owner.
        RegisterServerRpc(nameof(PokeServerRpc), p => PokeServerRpc(p), requireOwnership: false);
        RegisterClientRpc<int>(nameof(NotifyClientRpc), (v, p) => NotifyClientRpc(v, p));
    }

    public override void OnNetworkSpawn()
    {
        ScoreAtSpawn = score.Value;
        TitleAtSpawn = title.Value.Value;
        LapsAtSpawn = laps.ToArray();
        // Counted before "spawn" is added, so it covers only the changes reported earlier.
        EventsBeforeSpawn = Seen.Count;
        Seen.Add("spawn");
    }

    public override void OnNetworkDespawn() => Seen.Add("despawn");

    /// <summary>Owner only: the host sets the score to <paramref name="value"/>.</summary>
    public void SubmitServerRpc(int value, ServerRpcParams rpcParams = default)
    {
        // False means the body must not run here, as on a client, where the call is sent to the
        // host, or when it is refused. The parameters go by ref, so the sender read below is the
        // one established by the network and not the caller's claim.
        if (!ServerRpcStart(nameof(SubmitServerRpc), value, ref rpcParams))
        {
            return;
        }
        Senders.Add(rpcParams.Receive.SenderClientId);
        score.Value = value;
    }

    public void PokeServerRpc(ServerRpcParams rpcParams = default)
    {
        if (!ServerRpcStart(nameof(PokeServerRpc), ref rpcParams))
        {
            return;
        }
        Senders.Add(rpcParams.Receive.SenderClientId);
    }

    public void NotifyClientRpc(int value, ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(NotifyClientRpc), value, ref rpcParams))
        {
            return;
        }
        // Records the score as it was when the call ran, which shows whether a value change came
        // before or after it.
        Seen.Add($"notify {value} with score {score.Value}");
    }
}
