namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>
/// A host's change to its lobby: only what is set changes. <see cref="Data"/> is merged: keys not named are kept,
/// and a key whose value is null (or a <see cref="DataObject"/> with a null value) is removed.
/// </summary>
public sealed class UpdateLobbyOptions
{
    public string? Name { get; init; }

    public int? MaxPlayers { get; init; }

    public bool? IsPrivate { get; init; }

    public IReadOnlyDictionary<string, DataObject?>? Data { get; init; }
}
