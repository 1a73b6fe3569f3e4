/*
 * Turns a raw form body into a list of parts by searching the bytes, so file content is copied
 * without being decoded as text. Parse walks from delimiter to delimiter, decodes the header block
 * of each part and has NameOf pick the field name from it. An empty boundary gives an empty list.
 */
using System.Text;

namespace PetHouse.DevTools.Remote;

/// <summary>Splits a multipart/form-data body into its parts; a body without its closing delimiter keeps the parts read so far.</summary>
public static class Multipart
{
    public static List<HttpListenerPostValue> Parse(byte[] body, string boundary)
    {
        var parts = new List<HttpListenerPostValue>();
        if (boundary.Length == 0)
        {
            return parts;
        }

        byte[] delimiter = Encoding.ASCII.GetBytes("--" + boundary);
        byte[] next = Encoding.ASCII.GetBytes("\r\n--" + boundary);
        int at = body.AsSpan().IndexOf(delimiter);
        while (at >= 0)
        {
            int start = at + delimiter.Length;
            // The length test guards the two reads after it; a delimiter followed by "--" is the
            // one that closes the body.
            if (start + 2 > body.Length || (body[start] == '-' && body[start + 1] == '-'))
            {
                break;
            }

            int headersEnd = body.AsSpan(start).IndexOf("\r\n\r\n"u8);
            if (headersEnd < 0)
            {
                break;
            }

            string headers = Encoding.UTF8.GetString(body, start, headersEnd);
            int dataStart = start + headersEnd + 4;
            int end = body.AsSpan(dataStart).IndexOf(next);
            if (end < 0)
            {
                break;
            }

            parts.Add(new HttpListenerPostValue
            {
                name = NameOf(headers),
                type = headers.Contains("Content-Type:", StringComparison.OrdinalIgnoreCase) ? 1 : 0,
                datas = body.AsSpan(dataStart, end).ToArray(),
            });
            // Steps over the data and its line break, so the next round starts on the delimiter
            // itself: data at 50 holding "hi" gives 50 + 2 + 2 = 54.
            at = dataStart + end + 2;
        }

        return parts;
    }

    // The name parameter of the Content-Disposition header, quoted (as browsers send it) or not.
    private static string NameOf(string headers)
    {
        foreach (string line in headers.Split("\r\n"))
        {
            if (!line.StartsWith("Content-Disposition:", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            foreach (string parameter in line.Split(';'))
            {
                string p = parameter.Trim();
                // The test is on the start of the trimmed parameter, so filename="x.png" does not
                // match while name="a" gives a.
                if (p.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
                {
                    return p["name=".Length..].Trim('"');
                }
            }
        }

        return string.Empty;
    }
}
