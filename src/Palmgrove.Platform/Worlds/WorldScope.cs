namespace Palmgrove.Platform.Worlds;

/// <summary>Restores the previously current World when disposed.</summary>
public readonly struct WorldScope : IDisposable
{
    readonly World? previous;

    internal WorldScope(World? previous) => this.previous = previous;

    public void Dispose() => World.Restore(previous);
}
