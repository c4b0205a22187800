/*
 * Connection states; ReachabilityWatch sets only NotReachable or ReachableViaLocalAreaNetwork,
 * never the carrier value.
 */
namespace Palmgrove.Platform.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
