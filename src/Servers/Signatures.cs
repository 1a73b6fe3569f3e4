using System.Security.Cryptography;
using System.Text;

namespace Servers;

/// <summary>The tracking services' "sign" header: lower-case hex MD5 of the signed text followed by the key.</summary>
public static class Signatures
{
    public static string Sign(byte[] signed, string key)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        var all = new byte[signed.Length + keyBytes.Length];
        signed.CopyTo(all, 0);
        keyBytes.CopyTo(all, signed.Length);
        return Convert.ToHexStringLower(MD5.HashData(all));
    }

    public static string Sign(string signed, string key) => Sign(Encoding.UTF8.GetBytes(signed), key);

    public static bool Matches(string? header, string expected) =>
        header is not null && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(header), Encoding.ASCII.GetBytes(expected));
}
