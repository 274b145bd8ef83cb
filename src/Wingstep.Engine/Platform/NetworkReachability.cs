/*
 * Connection states; NotReachable comes first, which makes it the default value.
 */
namespace Wingstep.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    CarrierData,
    LocalNetwork,
}
