/*
 * Gives callers device identity independent of platform; identifiers may be empty strings.
 */
namespace Tarnel;

public interface IDeviceInfo
{
    string ImeiNumber { get; }

    string AddressMac { get; }

    string DeviceName { get; }
}
