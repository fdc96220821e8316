/*
 * Lets a byte array be unpacked into an object by an extension call that hands over to
 * CompressUtil.
 */
namespace Tarnel;

public static class ExtensionsCompress
{
    public static T? DecompressToObject<T>(this byte[] sourceData, CompressType type) where T : class =>
        CompressUtil.DecompressObject<T>(sourceData, type);
}
