using System.Security.Cryptography;
using System.Text;

namespace Tarnel;

public static class StringUtil
{
    /// <summary>MD5 of the text's bytes as 32 upper-case hexadecimal digits.</summary>
    public static string CreateMD5(string input)
    {
        var bytes = MD5.HashData(Encoding.ASCII.GetBytes(input ?? ""));
        return Convert.ToHexString(bytes);
    }
}
