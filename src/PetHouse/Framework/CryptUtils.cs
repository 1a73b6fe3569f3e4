using System.Security.Cryptography;
using System.Text;

namespace PetHouse.Framework;

/// <summary>MD5 as upper-case hexadecimal text and CRC-32 (ISO-HDLC, as zip and PNG use it) as a signed int.</summary>
public static class CryptUtils
{
    private static readonly uint[] crcTable = BuildCrcTable();

    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    public static string Md5(string text, Encoding encoding) => Md5(encoding.GetBytes(text));

    public static string Md5(string text) => Md5(text, Encoding.UTF8);

    /// <summary>Reads the whole file; a missing file fails with the file system's error, so callers check first.</summary>
    public static string Md5FromFile(string filePath) => Md5(File.ReadAllBytes(filePath));

    public static int CRC32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return unchecked((int)~crc);
    }

    public static int CRC32(string text, Encoding encoding) => CRC32(encoding.GetBytes(text));

    public static int CRC32(string text) => CRC32(text, Encoding.UTF8);

    public static int CRC32FromFile(string filePath) => CRC32(File.ReadAllBytes(filePath));

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
