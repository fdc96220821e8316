/*
 * Turns text into a fixed-length MD5 name, without keeping state.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tarnel;

public static class StringUtil
{
    /// <summary>MD5 of the text's bytes as 32 upper-case hexadecimal digits.</summary>
    public static string CreateMD5(string input)
    {
#pragma warning disable CA5351 // names cache and data files in a fixed format, never used as a security check
        // ASCII encoding replaces characters outside its range with '?', so "é" and "è" give the
        // same digest; null hashes as empty text.
        var bytes = MD5.HashData(Encoding.ASCII.GetBytes(input ?? ""));
#pragma warning restore CA5351
        return Convert.ToHexString(bytes);
    }
}
