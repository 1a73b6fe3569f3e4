/*
 * Keeps a 128-bit hash as two 64-bit halves, high half first in both the byte and the text form,
 * so that Parse reads back what ToString writes.
 */
using System.Globalization;

namespace Engine.Bundles;

/// <summary>A bundle's 128-bit content hash, written as 32 lower-case hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public bool IsValid => High != 0 || Low != 0;

    public static Hash128 FromBytes(ReadOnlySpan<byte> sixteen)
    {
        if (sixteen.Length != 16)
        {
            throw new ArgumentException("A 128-bit hash has 16 bytes", nameof(sixteen));
        }

        // Big-endian reading keeps the byte order in the text: a first byte of 0xAB makes ToString
        // begin with "ab".
        return new Hash128(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(sixteen),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(sixteen[8..]));
    }

    /// <summary>The hash of 32 hexadecimal digits; the invalid (all zero) hash for anything else.</summary>
    public static Hash128 Parse(string? hex)
    {
        // Null fails the length pattern; signs, spaces and "0x" fail the parse, while upper-case
        // digits pass.
        if (hex is not { Length: 32 }
            || !ulong.TryParse(hex.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong high)
            || !ulong.TryParse(hex.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong low))
        {
            return default;
        }

        return new Hash128(high, low);
    }

    /// <summary>
    /// Padding keeps each half at 16 digits; unpadded, High 1 and Low 2 would give "12", which
    /// Parse turns away.
    /// </summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
