using System.Text;
using Engine.Core;

namespace Engine.Resources;

/// <summary>A packed text or binary file: its bytes, and its text read as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string text, string? name = null)
        : base(name)
    {
        this.text = text ?? string.Empty;
        bytes = Encoding.UTF8.GetBytes(this.text);
    }

    public TextAsset(byte[] bytes, string? name = null)
        : base(name) => this.bytes = (byte[])(bytes ?? Array.Empty<byte>()).Clone();

    /// <summary>The content as UTF-8 text, without a byte-order mark.</summary>
    public string Text => text ??= DecodeUtf8(bytes);

    /// <summary>A copy of the content, so a caller cannot change the asset for everyone else.</summary>
    public byte[] Bytes => (byte[])bytes.Clone();

    public int Length => bytes.Length;

    internal override void DestroyNow() => MarkDestroyed();

    private static string DecodeUtf8(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith(Encoding.UTF8.Preamble))
        {
            span = span[Encoding.UTF8.Preamble.Length..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
