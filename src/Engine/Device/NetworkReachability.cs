/*
 * NotReachable is the zero value, though a new DeviceProfile starts at
 * ReachableViaLocalAreaNetwork.
 */
namespace Engine.Device;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
