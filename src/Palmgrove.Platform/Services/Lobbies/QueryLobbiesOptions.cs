namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>Which page of the public lobbies (in the order they were made) a query asks for.</summary>
public sealed class QueryLobbiesOptions
{
    /// <summary>At most this many (1 to 100); the service's default is 10.</summary>
    public int? Count { get; init; }

    public int? Skip { get; init; }
}
