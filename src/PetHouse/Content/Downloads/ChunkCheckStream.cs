using System.Globalization;
using System.Text;

namespace PetHouse.Content.Downloads;

/// <summary>
/// Sits between the HTTP client and the connection and holds chunked answers to their size lines.
/// The client's own reader is lenient: a chunk one byte shorter than its size line passes, its CR
/// taken as the file's last byte. Here every chunk must be exactly as long as its size line says
/// and be followed by CR LF, and the answer must end with the last chunk and its closing line.
/// Anything else is a cut transfer: the bytes up to the fault reach the client, the next read
/// fails with <see cref="ChunkMismatchException"/>, which says how many body bytes whole chunks
/// carried, so the caller keeps only those.
/// </summary>
internal sealed class ChunkCheckStream(Stream inner) : Stream
{
    private const int MaxHead = 256 * 1024;
    private const int MaxLine = 4096;

    private enum Part
    {
        Head,
        Counted,
        ToClose,
        Size,
        Extension,
        SizeEnd,
        Data,
        DataCr,
        DataLf,
        Trailer,
        TrailerLf,
    }

    private readonly List<byte> head = new();
    private Part part = Part.Head;
    private long left;
    private long size;
    private int digits;
    private int line;
    private long confirmed;
    private ChunkMismatchException? broken;

    public override bool CanRead => true;

    public override bool CanWrite => inner.CanWrite;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    private bool InChunks => part >= Part.Size;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (broken is not null)
        {
            throw broken;
        }

        int read = inner.Read(buffer);
        return Check(buffer[..read]);
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (broken is not null)
        {
            throw broken;
        }

        int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        return Check(buffer.Span[..read]);
    }

    /// <summary>How many of the bytes read may go on; a fault is thrown at once when none may.</summary>
    private int Check(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
        {
            if (InChunks)
            {
                broken = new ChunkMismatchException("the connection ended inside the chunks", confirmed);
                throw broken;
            }

            return 0;
        }

        int good = Scan(bytes);
        if (broken is not null && good == 0)
        {
            throw broken;
        }

        return good;
    }

    private int Scan(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            byte b = bytes[at];
            switch (part)
            {
                case Part.Head:
                    head.Add(b);
                    at++;
                    if (b == '\n' && EndsHead())
                    {
                        StartBody();
                    }
                    else if (head.Count > MaxHead)
                    {
                        // The client refuses such a head itself; nothing to hold it to.
                        part = Part.ToClose;
                    }

                    continue;
                case Part.Counted:
                    if (Take(bytes.Length - at, ref at))
                    {
                        NextAnswer();
                    }

                    continue;
                case Part.ToClose:
                    return bytes.Length;
                case Part.Size when Uri.IsHexDigit((char)b) && digits < 15:
                    size = (size * 16) + (b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10);
                    digits++;
                    break;
                case Part.Size when digits > 0 && b is (byte)';' or (byte)' ' or (byte)'\t':
                    part = Part.Extension;
                    break;
                case Part.Size when digits > 0 && b == '\r':
                    part = Part.SizeEnd;
                    break;
                case Part.Extension when b == '\r':
                    part = Part.SizeEnd;
                    break;
                case Part.Extension when b != '\n' && ++line < MaxLine:
                    break;
                case Part.SizeEnd when b == '\n':
                    part = size == 0 ? Part.Trailer : Part.Data;
                    left = size;
                    line = 0;
                    break;
                case Part.Data:
                    if (Take(bytes.Length - at, ref at))
                    {
                        part = Part.DataCr;
                    }

                    continue;
                case Part.DataCr when b == '\r':
                    part = Part.DataLf;
                    break;
                case Part.DataLf when b == '\n':
                    confirmed += size;
                    size = 0;
                    digits = 0;
                    part = Part.Size;
                    break;
                case Part.Trailer when b == '\r':
                    part = Part.TrailerLf;
                    break;
                case Part.Trailer when b != '\n' && ++line < MaxHead:
                    break;
                case Part.TrailerLf when b == '\n':
                    // An empty line ends the trailers and the answer.
                    if (line == 0)
                    {
                        NextAnswer();
                    }
                    else
                    {
                        part = Part.Trailer;
                        line = 0;
                    }

                    break;
                default:
                    broken = new ChunkMismatchException(
                        part is Part.DataCr or Part.DataLf
                            ? "a chunk does not end where its size line says"
                            : "a chunk's size line is malformed",
                        confirmed);
                    return at;
            }

            at++;
        }

        return at;
    }

    /// <summary>Passes up to <see cref="left"/> of the bytes there are; true when none are left.</summary>
    private bool Take(int there, ref int at)
    {
        int taken = (int)Math.Min(left, there);
        at += taken;
        left -= taken;
        return left == 0;
    }

    private bool EndsHead()
    {
        int n = head.Count;
        return (n >= 2 && head[n - 2] == '\n') || (n >= 3 && head[n - 2] == '\r' && head[n - 3] == '\n');
    }

    private void StartBody()
    {
        string text = Encoding.Latin1.GetString(head.ToArray());
        head.Clear();
        string[] lines = text.Split('\n');
        string[] status = lines[0].Split(' ', 3);
        if (status.Length < 2 || !int.TryParse(status[1], NumberStyles.None, CultureInfo.InvariantCulture, out int code))
        {
            // Not HTTP: the client refuses it.
            part = Part.ToClose;
            return;
        }

        bool chunked = false;
        long? length = null;
        foreach (string raw in lines.Skip(1))
        {
            int colon = raw.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                continue;
            }

            string name = raw[..colon].Trim();
            string value = raw[(colon + 1)..].Trim();
            if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase))
            {
                chunked = value.Split(',')[^1].Trim().Equals("chunked", StringComparison.OrdinalIgnoreCase);
            }
            else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) && length is null
                     && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long announced))
            {
                length = announced;
            }
        }

        confirmed = 0;
        if (code is < 200 or 204 or 304)
        {
            // No body: an interim answer or one that never has one; the next head follows.
            NextAnswer();
        }
        else if (chunked)
        {
            size = 0;
            digits = 0;
            part = Part.Size;
        }
        else if (length is { } counted)
        {
            left = counted;
            part = Part.Counted;
            if (left == 0)
            {
                NextAnswer();
            }
        }
        else
        {
            part = Part.ToClose;
        }
    }

    private void NextAnswer()
    {
        part = Part.Head;
        line = 0;
    }

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        inner.WriteAsync(buffer, offset, count, cancellationToken);

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.WriteAsync(buffer, cancellationToken);

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}

/// <summary>A chunked answer whose chunks do not match their size lines; <see cref="Confirmed"/> body bytes came in whole chunks.</summary>
internal sealed class ChunkMismatchException(string message, long confirmed) : IOException("the answer is cut: " + message)
{
    public long Confirmed { get; } = confirmed;
}
