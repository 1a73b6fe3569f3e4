using System.IO.Hashing;

namespace Engine.Bundles;

/// <summary>CRC-32 (the zip and PNG polynomial) over a whole bundle file.</summary>
internal static class BundleCrc
{
    public static uint Compute(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);
}
