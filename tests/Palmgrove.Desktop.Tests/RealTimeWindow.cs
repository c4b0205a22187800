namespace Palmgrove.Desktop.Tests;

/// <summary>
/// Window tests that play in real time: they hold the machine's processors for long, so they run after the
/// others, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeWindow
{
    public const string Name = "Real-time window";
}
