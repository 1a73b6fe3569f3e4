/*
 * Pins BundleCrc.Compute to the CRC-32 that zip uses, by passing it the ASCII bytes of a few texts
 * and comparing with each known checksum.
 */
using System.Text;
using Engine.Bundles;
using Xunit;

namespace Engine.Tests.Bundles;

public sealed class BundleCrcTests
{
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("abc", 0x352441C2u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void TheChecksumIsTheZipCrc32(string text, uint expected)
    {
        Assert.Equal(expected, BundleCrc.Compute(Encoding.ASCII.GetBytes(text)));
    }
}
