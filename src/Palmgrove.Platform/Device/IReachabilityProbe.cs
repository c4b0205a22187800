namespace Palmgrove.Platform.Device;

/// <summary>How a host finds out whether the device is connected (the desktop: whether its cloud answers).</summary>
public interface IReachabilityProbe
{
    /// <summary>Whether the device can reach the network now; runs off the frame and should answer within a second or two.</summary>
    Task<bool> IsReachableAsync(CancellationToken cancellation);
}
