/*
 * Builds a whole WAV file in memory: a 44-byte header written at fixed offsets, then each sample
 * as a little-endian 16-bit integer.
 */
using System.Buffers.Binary;

namespace SceneData.Audio;

/// <summary>Samples as a plain 16-bit PCM mono WAV file, which every browser decodes.</summary>
public static class WavFile
{
    private const int HeaderBytes = 44;

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var file = new byte[HeaderBytes + dataBytes];
        Span<byte> span = file;
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes (tag and size), so the header counts as 36.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second at 2 bytes a sample: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamp would pass NaN through, so non-finite samples become silence; finite ones
            // beyond full scale are clipped.
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps both signs symmetric: 1 gives 32767 and -1 gives -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + (i * 2))..], (short)MathF.Round(s * short.MaxValue));
        }

        return file;
    }
}
