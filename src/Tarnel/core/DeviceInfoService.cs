/*
 * Chooses one device information source when constructed and forwards each property to it. The
 * application settings must therefore exist first, and a later platform change has no effect;
 * platforms other than Android and iOS use the editor source.
 */
namespace Tarnel;

/// <summary>The device information of the running platform (reached as <see cref="ModuleHandler.DeviceInfo"/>).</summary>
public sealed class DeviceInfoService : IDeviceInfo
{
    private readonly IDeviceInfo device;

    public DeviceInfoService()
    {
        device = TarnelApplication.Setting.Platform switch
        {
            EPlatform.Android => new DeviceInfoAndroid(),
            EPlatform.iOS => new DeviceInfoIOS(),
            _ => new DeviceInfoEditor(),
        };
    }

    public IDeviceInfo Device => device;

    public string ImeiNumber => device.ImeiNumber;

    public string AddressMac => device.AddressMac;

    public string DeviceName => device.DeviceName;
}
