using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;

namespace PetHouse.Framework;

/// <summary>MD5 as upper-case hexadecimal text and CRC-32 (ISO-HDLC, as zip and PNG use it) as a signed int.</summary>
public static class CryptUtils
{
    public static string Md5(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    public static string Md5(string text, Encoding encoding) => Md5(encoding.GetBytes(text));

    public static string Md5(string text) => Md5(text, Encoding.UTF8);

    /// <summary>Reads the whole file; a missing file fails with the file system's error, so callers check first.</summary>
    public static string Md5FromFile(string filePath) => Md5(File.ReadAllBytes(filePath));

    public static int CRC32(byte[] bytes) => unchecked((int)Crc32.HashToUInt32(bytes));

    public static int CRC32(string text, Encoding encoding) => CRC32(encoding.GetBytes(text));

    public static int CRC32(string text) => CRC32(text, Encoding.UTF8);

    public static int CRC32FromFile(string filePath) => CRC32(File.ReadAllBytes(filePath));
}
