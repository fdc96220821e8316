using System.Security.Cryptography;
using System.Text;

namespace Engine.Platform;

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    private static string? _deviceId;

    /// <summary>An identifier that stays the same across runs on this device and user.</summary>
    public static string DeviceUniqueIdentifier => _deviceId ??= ComputeDeviceId();

    public static string DeviceName => Environment.MachineName;
    public static string DeviceModel => $"{System.Runtime.InteropServices.RuntimeInformation.OSArchitecture} PC";
    public static string OperatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static int ProcessorCount => Environment.ProcessorCount;
    public static int SystemMemorySizeMb => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    private static string ComputeDeviceId()
    {
        // A stable machine id where the OS has one, mixed with the user so two accounts differ.
        string? machine = null;
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try { if (File.Exists(p)) { machine = File.ReadAllText(p).Trim(); break; } } catch { }
        }
        if (string.IsNullOrEmpty(machine))
        {
            // No system id: keep a generated one in the user's data folder.
            var file = Path.Combine(Application.PersistentDataPath, ".device-id");
            try
            {
                if (File.Exists(file)) machine = File.ReadAllText(file).Trim();
                if (string.IsNullOrEmpty(machine))
                {
                    machine = Guid.NewGuid().ToString("N");
                    AtomicFile.WriteAllText(file, machine);
                }
            }
            catch { machine = Environment.MachineName; }
        }
#pragma warning disable CA5350 // a stable identifier, not a secret: SHA-1 keeps ids issued by earlier runs
        var bytes = SHA1.HashData(Encoding.UTF8.GetBytes(machine + "|" + Environment.UserName));
#pragma warning restore CA5350
        return Convert.ToHexStringLower(bytes);
    }

    internal static void Reset() => _deviceId = null;
}
