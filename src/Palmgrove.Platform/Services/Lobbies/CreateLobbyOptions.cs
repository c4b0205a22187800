namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>How a lobby is made: listed or not, and its first data.</summary>
public sealed class CreateLobbyOptions
{
    /// <summary>A private lobby is left out of queries; it can still be read or joined by its id.</summary>
    public bool IsPrivate { get; init; }

    public IReadOnlyDictionary<string, DataObject>? Data { get; init; }
}
