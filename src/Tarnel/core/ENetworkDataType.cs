/*
 * Classifies network reachability; offline is negative, and the default value means unknown.
 */
namespace Tarnel;

public enum ENetworkDataType
{
    None = -1,
    Unknown = 0,
    LocalArea = 1,
    MobileData = 2,
}
