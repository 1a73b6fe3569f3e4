/*
 * Pins the digest helpers to well-known check values and to each other. The facade QVUtils.Md5 is
 * compared with CryptUtils.Md5, and the file variants must give the same result as the in-memory
 * ones.
 */
using System.Text;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class CryptUtilsTests
{
    [Fact]
    public void Md5OfEmptyInputIsTheStandardDigestInUpperCase()
    {
        Assert.Equal("D41D8CD98F00B204E9800998ECF8427E", CryptUtils.Md5(Array.Empty<byte>()));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", CryptUtils.Md5("abc"));
    }

    [Fact]
    public void Crc32IsTheIsoHdlcCheckValueAsASignedInt()
    {
        // The value has its top bit set, so it is negative as a signed int and the constant needs
        // an unchecked cast.
        Assert.Equal(unchecked((int)0xCBF43926u), CryptUtils.CRC32(Encoding.ASCII.GetBytes("123456789")));
        Assert.True(CryptUtils.CRC32("123456789") < 0);
        Assert.Equal(0, CryptUtils.CRC32(Array.Empty<byte>()));
    }

    [Theory]
    [InlineData("player-42", true)]
    [InlineData("café", false)]
    [InlineData("小猫", false)]
    public void TheFacadeDigestHashesAsciiAndAgreesWithUtf8OnlyOnAsciiTexts(string text, bool same)
    {
        Assert.Equal(same, QVUtils.Md5(text) == CryptUtils.Md5(text));
        // Each char above 127 is hashed as one '?', so "café" becomes "caf?", which differs from
        // its UTF-8 bytes.
        Assert.Equal(CryptUtils.Md5(text.Select(c => c < 128 ? (byte)c : (byte)'?').ToArray()), QVUtils.Md5(text));
    }

    [Fact]
    public void FileDigestsReadTheWholeFile()
    {
        string path = Path.Combine(Path.GetTempPath(), "crypt-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(path, "123456789");
        try
        {
            Assert.Equal(CryptUtils.Md5("123456789"), CryptUtils.Md5FromFile(path));
            Assert.Equal(CryptUtils.CRC32("123456789"), CryptUtils.CRC32FromFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
