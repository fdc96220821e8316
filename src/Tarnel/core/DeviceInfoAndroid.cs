namespace Tarnel;

/// <summary>Device information from the native Android side.</summary>
public sealed class DeviceInfoAndroid : AbstractAndroidAPI, IDeviceInfo
{
    public string AddressMac => Call<string>("getAddressMac") ?? "";

    public string ImeiNumber => Call<string>("getImeiNumber") ?? "";

    public string DeviceName => Call<string>("getPhoneName") ?? "";
}
