using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

// Remote calls: registration with typed argument readers, and the entry checks that the calls' own
// methods begin with. A call's method is its body: the entry check sends the call and returns false
// on a device that doesn't run it, and returns true where the body should run.
public abstract partial class NetworkBehaviour
{
    CallRoute RouteServerCall(string name, ref ServerRpcParams rpcParams, out RpcEntry? entry)
    {
        entry = Find(name, true);
        if (entry is null)
        {
            return CallRoute.Refused;
        }
        var manager = NetworkManager;
        if (!IsSpawned || !manager.IsListening)
        {
            World.Log.Write(LogLevel.Warning, $"[Netcode] {name} on {this.name} not sent: the object is not spawned on a running network.");
            return CallRoute.Refused;
        }
        if (!manager.IsServer)
        {
            return manager.IsConnectedClient || manager.IsAccepted ? CallRoute.Send : CallRoute.Refused;
        }
        // Called on the host: it runs here at once, under the same ownership rule as a call from the wire.
        if (!manager.CheckCallOwnership(this, entry, manager.LocalClientId))
        {
            return CallRoute.Refused;
        }
        rpcParams.Receive.SenderClientId = manager.LocalClientId;
        return CallRoute.RunHere;
    }

    bool RouteClientCall(string name, out RpcEntry? entry)
    {
        entry = Find(name, false);
        if (entry is null)
        {
            return false;
        }
        if (!NetworkManager.IsServer)
        {
            World.Log.Write(LogLevel.Warning, $"[Netcode] {name} on {this.name} ignored: only the host sends calls to clients.");
            return false;
        }
        if (!IsSpawned)
        {
            World.Log.Write(LogLevel.Warning, $"[Netcode] {name} on {this.name} not sent: the object is not spawned.");
            return false;
        }
        return true;
    }

    /// <summary>Registers a call to the host; owner-only unless <paramref name="requireOwnership"/> is false.</summary>
    protected void RegisterServerRpc(string name, Action<ServerRpcParams> body, bool requireOwnership = true)
    {
        AddRpc(name, true, requireOwnership, (r, sender) =>
        {
            if (!Complete(r))
            {
                return false;
            }
            body(new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = sender, Dispatched = true } });
            return true;
        });
    }

    /// <summary>Registers a call from the host to clients.</summary>
    protected void RegisterClientRpc(string name, Action<ClientRpcParams> body)
    {
        AddRpc(name, false, false, (r, _) =>
        {
            if (!Complete(r))
            {
                return false;
            }
            body(new ClientRpcParams { Receive = new ClientRpcReceiveParams { Dispatched = true } });
            return true;
        });
    }

    /// <summary>
    /// Begins the body of the server call <paramref name="name"/>: true where the body runs (on the host, with
    /// <paramref name="rpcParams"/> naming the sender); false where the call was sent to the host or refused.
    /// </summary>
    protected bool ServerRpcStart(string name, ref ServerRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        var route = RouteServerCall(name, ref rpcParams, out var entry);
        if (route != CallRoute.Send)
        {
            return route == CallRoute.RunHere;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetworkManager.EndServerCall(entry!);
        return false;
    }

    /// <summary>
    /// Begins the body of the client call <paramref name="name"/>: on the host it sends the call to the receivers
    /// (every client, or <paramref name="rpcParams"/>' targets) and returns true when the host's own client is one
    /// of them; elsewhere true only when the call arrived from the host.
    /// </summary>
    protected bool ClientRpcStart(string name, ref ClientRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        if (!RouteClientCall(name, out var entry))
        {
            return false;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        return NetworkManager.EndClientCall(entry!, rpcParams.Send.TargetClientIds);
    }

    /// <summary>Registers a call to the host with 1 argument; owner-only unless <paramref name="requireOwnership"/> is false.</summary>
    protected void RegisterServerRpc<T1>(string name, Action<T1, ServerRpcParams> body, bool requireOwnership = true)
    {
        NetCodec<T1>.EnsureSupported();
        AddRpc(name, true, requireOwnership, (r, sender) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = sender, Dispatched = true } });
            return true;
        });
    }

    /// <summary>Registers a call from the host to clients with 1 argument.</summary>
    protected void RegisterClientRpc<T1>(string name, Action<T1, ClientRpcParams> body)
    {
        NetCodec<T1>.EnsureSupported();
        AddRpc(name, false, false, (r, _) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, new ClientRpcParams { Receive = new ClientRpcReceiveParams { Dispatched = true } });
            return true;
        });
    }

    /// <summary>
    /// Begins the body of the server call <paramref name="name"/>: true where the body runs (on the host, with
    /// <paramref name="rpcParams"/> naming the sender); false where the call was sent to the host or refused.
    /// </summary>
    protected bool ServerRpcStart<T1>(string name, T1 arg1, ref ServerRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        var route = RouteServerCall(name, ref rpcParams, out var entry);
        if (route != CallRoute.Send)
        {
            return route == CallRoute.RunHere;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        NetworkManager.EndServerCall(entry!);
        return false;
    }

    /// <summary>
    /// Begins the body of the client call <paramref name="name"/>: on the host it sends the call to the receivers
    /// (every client, or <paramref name="rpcParams"/>' targets) and returns true when the host's own client is one
    /// of them; elsewhere true only when the call arrived from the host.
    /// </summary>
    protected bool ClientRpcStart<T1>(string name, T1 arg1, ref ClientRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        if (!RouteClientCall(name, out var entry))
        {
            return false;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        return NetworkManager.EndClientCall(entry!, rpcParams.Send.TargetClientIds);
    }

    /// <summary>Registers a call to the host with 2 arguments; owner-only unless <paramref name="requireOwnership"/> is false.</summary>
    protected void RegisterServerRpc<T1, T2>(string name, Action<T1, T2, ServerRpcParams> body, bool requireOwnership = true)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        AddRpc(name, true, requireOwnership, (r, sender) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            var a2 = NetCodec<T2>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, a2, new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = sender, Dispatched = true } });
            return true;
        });
    }

    /// <summary>Registers a call from the host to clients with 2 arguments.</summary>
    protected void RegisterClientRpc<T1, T2>(string name, Action<T1, T2, ClientRpcParams> body)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        AddRpc(name, false, false, (r, _) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            var a2 = NetCodec<T2>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, a2, new ClientRpcParams { Receive = new ClientRpcReceiveParams { Dispatched = true } });
            return true;
        });
    }

    /// <summary>
    /// Begins the body of the server call <paramref name="name"/>: true where the body runs (on the host, with
    /// <paramref name="rpcParams"/> naming the sender); false where the call was sent to the host or refused.
    /// </summary>
    protected bool ServerRpcStart<T1, T2>(string name, T1 arg1, T2 arg2, ref ServerRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        var route = RouteServerCall(name, ref rpcParams, out var entry);
        if (route != CallRoute.Send)
        {
            return route == CallRoute.RunHere;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        NetCodec<T2>.Write(writer, arg2);
        NetworkManager.EndServerCall(entry!);
        return false;
    }

    /// <summary>
    /// Begins the body of the client call <paramref name="name"/>: on the host it sends the call to the receivers
    /// (every client, or <paramref name="rpcParams"/>' targets) and returns true when the host's own client is one
    /// of them; elsewhere true only when the call arrived from the host.
    /// </summary>
    protected bool ClientRpcStart<T1, T2>(string name, T1 arg1, T2 arg2, ref ClientRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        if (!RouteClientCall(name, out var entry))
        {
            return false;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        NetCodec<T2>.Write(writer, arg2);
        return NetworkManager.EndClientCall(entry!, rpcParams.Send.TargetClientIds);
    }

    /// <summary>Registers a call to the host with 3 arguments; owner-only unless <paramref name="requireOwnership"/> is false.</summary>
    protected void RegisterServerRpc<T1, T2, T3>(string name, Action<T1, T2, T3, ServerRpcParams> body, bool requireOwnership = true)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        NetCodec<T3>.EnsureSupported();
        AddRpc(name, true, requireOwnership, (r, sender) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            var a2 = NetCodec<T2>.Read(r);
            var a3 = NetCodec<T3>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, a2, a3, new ServerRpcParams { Receive = new ServerRpcReceiveParams { SenderClientId = sender, Dispatched = true } });
            return true;
        });
    }

    /// <summary>Registers a call from the host to clients with 3 arguments.</summary>
    protected void RegisterClientRpc<T1, T2, T3>(string name, Action<T1, T2, T3, ClientRpcParams> body)
    {
        NetCodec<T1>.EnsureSupported();
        NetCodec<T2>.EnsureSupported();
        NetCodec<T3>.EnsureSupported();
        AddRpc(name, false, false, (r, _) =>
        {
            var a1 = NetCodec<T1>.Read(r);
            var a2 = NetCodec<T2>.Read(r);
            var a3 = NetCodec<T3>.Read(r);
            if (!Complete(r))
            {
                return false;
            }
            body(a1, a2, a3, new ClientRpcParams { Receive = new ClientRpcReceiveParams { Dispatched = true } });
            return true;
        });
    }

    /// <summary>
    /// Begins the body of the server call <paramref name="name"/>: true where the body runs (on the host, with
    /// <paramref name="rpcParams"/> naming the sender); false where the call was sent to the host or refused.
    /// </summary>
    protected bool ServerRpcStart<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3, ref ServerRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        var route = RouteServerCall(name, ref rpcParams, out var entry);
        if (route != CallRoute.Send)
        {
            return route == CallRoute.RunHere;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        NetCodec<T2>.Write(writer, arg2);
        NetCodec<T3>.Write(writer, arg3);
        NetworkManager.EndServerCall(entry!);
        return false;
    }

    /// <summary>
    /// Begins the body of the client call <paramref name="name"/>: on the host it sends the call to the receivers
    /// (every client, or <paramref name="rpcParams"/>' targets) and returns true when the host's own client is one
    /// of them; elsewhere true only when the call arrived from the host.
    /// </summary>
    protected bool ClientRpcStart<T1, T2, T3>(string name, T1 arg1, T2 arg2, T3 arg3, ref ClientRpcParams rpcParams)
    {
        if (rpcParams.Receive.Dispatched)
        {
            return true;
        }
        if (!RouteClientCall(name, out var entry))
        {
            return false;
        }
        var writer = NetworkManager.BeginCall(this, entry!);
        NetCodec<T1>.Write(writer, arg1);
        NetCodec<T2>.Write(writer, arg2);
        NetCodec<T3>.Write(writer, arg3);
        return NetworkManager.EndClientCall(entry!, rpcParams.Send.TargetClientIds);
    }

    static bool Complete(NetReader reader)
    {
        if (reader.Remaining != 0)
        {
            reader.Fail();
        }
        return !reader.Failed;
    }
}
