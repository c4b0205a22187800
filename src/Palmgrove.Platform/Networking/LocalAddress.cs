namespace Palmgrove.Platform.Networking;

/// <summary>One IPv4 address of this device, and whether the interface that carries it is up.</summary>
/// <param name="Address">The address in dotted form.</param>
/// <param name="InterfaceUp">True when a network interface that is up carries the address.</param>
public readonly record struct LocalAddress(string Address, bool InterfaceUp);
