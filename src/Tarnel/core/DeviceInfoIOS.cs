using Engine;

namespace Tarnel;

/// <summary>Device information on iOS: only the device name is available.</summary>
public sealed class DeviceInfoIOS : IDeviceInfo
{
    public string AddressMac => "";

    public string ImeiNumber => "";

    public string DeviceName => SystemInfo.DeviceName;
}
