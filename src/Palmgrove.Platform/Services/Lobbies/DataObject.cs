namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>One lobby data value and who may read it. In an update, a null <see cref="Value"/> removes the key.</summary>
public sealed record DataObject(LobbyDataVisibility Visibility, string? Value);
