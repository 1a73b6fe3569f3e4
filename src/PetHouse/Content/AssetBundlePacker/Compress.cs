using System.Buffers.Binary;
using Engine.Logging;
using SharpCompress.Compressors.LZMA;

namespace AssetBundlePacker;

/// <summary>
/// Packed single files: 5 LZMA property bytes, the unpacked length as a signed 64-bit
/// little-endian number, then the LZMA stream. A packed file is named like the file + ".7z".
/// </summary>
public static class Compress
{
    public const string Extension = ".7z";

    private const int HeaderSize = 13;

    public static string GetCompressFileName(string file) => file + Extension;

    public static bool IsCompressFile(string file) => file.Contains(Extension, StringComparison.Ordinal);

    public static string GetDefaultFileName(string file) => file.Replace(Extension, string.Empty, StringComparison.Ordinal);

    public static bool CompressFile(string inFile, string? outFile = null) => CompressFileLZMA(inFile, outFile ?? GetCompressFileName(inFile));

    public static void DecompressFile(string inFile, string? outFile = null) => DecompressFileLZMA(inFile, outFile ?? GetDefaultFileName(inFile));

    public static bool CompressFileLZMA(string inFile, string outFile)
    {
        if (!File.Exists(inFile))
        {
            return false;
        }

        try
        {
            byte[] data = File.ReadAllBytes(inFile);
            File.WriteAllBytes(outFile, Pack(data));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public static void DecompressFileLZMA(string inFile, string outFile)
    {
        if (!File.Exists(inFile))
        {
            return;
        }

        try
        {
            byte[] data = Unpack(File.ReadAllBytes(inFile));
            File.WriteAllBytes(outFile, data);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Not offered: folders are not packed this way.</summary>
    public static bool CompressDirectory(string dir, string outFile) => false;

    public static byte[] Pack(byte[] data)
    {
        using var body = new MemoryStream();
        byte[] properties;
        using (LzmaStream encoder = LzmaStream.Create(LzmaEncoderProperties.Default, false, body))
        {
            properties = encoder.Properties;
            encoder.Write(data, 0, data.Length);
        }

        var packed = new byte[HeaderSize + body.Length];
        properties.AsSpan(0, 5).CopyTo(packed);
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5, 8), data.LongLength);
        body.ToArray().CopyTo(packed, HeaderSize);
        return packed;
    }

    /// <summary>Largest unpacked size accepted: a few bytes must not make the game allocate gigabytes.</summary>
    public const long MaxUnpackedBytes = 128L * 1024 * 1024;

    /// <exception cref="InvalidDataException">The bytes are not a packed file, or unpack past <see cref="MaxUnpackedBytes"/>.</exception>
    public static byte[] Unpack(byte[] packed)
    {
        if (packed.Length < HeaderSize)
        {
            throw new InvalidDataException("The packed file is shorter than its header");
        }

        byte[] properties = packed[..5];
        long length = BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8));
        if (length < 0 || length > MaxUnpackedBytes)
        {
            throw new InvalidDataException("The packed file announces " + length + " bytes, more than the " + MaxUnpackedBytes + " allowed");
        }

        // The decoder allocates the window the properties name (up to 4 GB) before reading; a
        // window as long as the whole output decodes the same, so a larger one is cut to it.
        uint window = BinaryPrimitives.ReadUInt32LittleEndian(properties.AsSpan(1, 4));
        if (window > length)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(properties.AsSpan(1, 4), (uint)Math.Max(length, 1 << 12));
        }

        try
        {
            using var input = new MemoryStream(packed, HeaderSize, packed.Length - HeaderSize, writable: false);
            using LzmaStream decoder = LzmaStream.Create(properties, input, packed.Length - HeaderSize, length, false);
            // The announced length is only a claim: the buffer grows with the data really unpacked.
            var output = new MemoryStream((int)Math.Min(length, 1 << 20));
            var block = new byte[81920];
            while (output.Length < length)
            {
                int read = decoder.Read(block, 0, (int)Math.Min(block.Length, length - output.Length));
                if (read <= 0)
                {
                    throw new InvalidDataException("The packed file ends before its announced length");
                }

                output.Write(block, 0, read);
            }

            return output.Length == output.Capacity ? output.GetBuffer() : output.ToArray();
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("The packed file is damaged: " + e.Message, e);
        }
    }
}
