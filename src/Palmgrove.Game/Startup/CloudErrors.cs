namespace Palmgrove.Game.Startup;

/// <summary>How a failed cloud call is written after a log line's prefix.</summary>
public static class CloudErrors
{
    public static string Describe(Exception ex) => ex switch
    {
        CloudException cloud => cloud.ToString(),
        AggregateException { InnerExceptions.Count: 1 } aggregate => Describe(aggregate.InnerExceptions[0]),
        _ => $"{ex.GetType().Name}: {ex.Message}",
    };
}
