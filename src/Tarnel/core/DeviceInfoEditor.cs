using System.Globalization;
using System.Net.NetworkInformation;
using Engine;

namespace Tarnel;

/// <summary>Device information on the desktop and in the editor.</summary>
public sealed class DeviceInfoEditor : IDeviceInfo
{
    /// <summary>The hardware address of the first network interface that reports one.</summary>
    public string AddressMac
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    var address = nic.GetPhysicalAddress().ToString();
                    if (!string.IsNullOrEmpty(address)) return address;
                }
            }
            catch (NetworkInformationException e)
            {
                Log.Warning("[DeviceInfoEditor] Network interfaces unavailable: " + e.Message);
            }
            return "";
        }
    }

    public string ImeiNumber => string.Format(CultureInfo.InvariantCulture, "Editor_{0}_ImeiNumber", SystemInfo.DeviceName);

    public string DeviceName => SystemInfo.DeviceName;
}
