namespace Palmgrove.Platform.Networking;

/// <summary>Who may write a replicated value or list.</summary>
public enum NetworkVariableWritePermission
{
    /// <summary>Only the host (or dedicated server) writes; the default.</summary>
    Server,
    /// <summary>Only the device that owns the networked object writes; the host relays it to the others.</summary>
    Owner,
}
