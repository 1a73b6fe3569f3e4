using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>The fields and file parts of a multipart form POST.</summary>
public sealed class WebForm
{
    private readonly List<Part> parts = new();

    public void AddField(string name, string value) => parts.Add(new Part(name, System.Text.Encoding.UTF8.GetBytes(value ?? string.Empty), null, null));

    /// <summary>A file part: the bytes as a file named <paramref name="fileName"/> of type <paramref name="mimeType"/>.</summary>
    public void AddBinaryData(string fieldName, byte[] contents, string fileName = "file.dat", string mimeType = "application/octet-stream") =>
        parts.Add(new Part(fieldName, (byte[])(contents ?? Array.Empty<byte>()).Clone(), fileName, mimeType));

    /// <summary>The encoded form and its content type (with the boundary), built once so a redirect can send it again.</summary>
    internal (byte[] Body, string ContentType) Encode()
    {
        using var content = new MultipartFormDataContent("----EngineFormBoundary" + Guid.NewGuid().ToString("N"));
        foreach (Part part in parts)
        {
            var body = new ByteArrayContent(part.Data);
            if (part.FileName is null)
            {
                body.Headers.ContentType = new MediaTypeHeaderValue("text/plain") { CharSet = "utf-8" };
                content.Add(body, Quote(part.Name));
            }
            else
            {
                body.Headers.TryAddWithoutValidation("Content-Type", part.MimeType);
                content.Add(body, Quote(part.Name), Quote(part.FileName));
            }
        }

        byte[] encoded = content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        return (encoded, content.Headers.ContentType!.ToString());
    }

    // Quoted strings keep names with spaces or separators in one piece; quotes and line breaks
    // inside would break the part header, so they are dropped.
    private static string Quote(string text) =>
        "\"" + new string((text ?? string.Empty).Where(c => c is not ('"' or '\\' or '\r' or '\n')).ToArray()) + "\"";

    private sealed record Part(string Name, byte[] Data, string? FileName, string? MimeType);
}
