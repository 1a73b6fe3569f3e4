/*
 * Checks ConsoleFiles.Inside against paths that stay in a folder or leave it, and Multipart.Parse
 * against a handwritten body, first whole and then cut. Both are called directly, with no server
 * or game running.
 */
using System.Text;
using PetHouse.DevTools.Remote;
using Xunit;

namespace PetHouse.Tests.DevTools.Remote;

/// <summary>The console's path containment and its form-upload parsing.</summary>
public sealed class ConsoleFilesTests
{
    /// <summary>
    /// Two dots inside a name are allowed, while "notes/../../x" climbs above the root;
    /// backslashes, a drive prefix and the empty path are refused as well.
    /// </summary>
    [Theory]
    [InlineData("notes/a.txt", true)]
    [InlineData("a..b.txt", true)]
    [InlineData("../x", false)]
    [InlineData("notes/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("notes\\a.txt", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("c:/x", false)]
    public void OnlyPathsThatStayInsideTheFolderResolve(string relative, bool inside)
    {
        // With the closing slash in the root, the prefix check below would not accept a sibling
        // such as "console-root2".
        string root = Path.Combine(Path.GetTempPath(), "console-root") + "/";
        string? full = ConsoleFiles.Inside(root, relative);
        Assert.Equal(inside, full is not null);
        if (full is not null)
        {
            Assert.StartsWith(Path.GetFullPath(root), full, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AFormSplitsIntoItsFieldsAndFilesAndABodyCutShortKeepsOnlyTheWholeParts()
    {
        // The file's content holds a line break of its own, so a part may end only at the
        // boundary; the second field name has no quotes.
        const string Body = "--XyZ\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a.bin\"\r\nContent-Type: application/octet-stream\r\n\r\n"
            + "ab\r\ncd\r\n--XyZ\r\nContent-Disposition: form-data; name=filename\r\n\r\nsub/a.bin\r\n--XyZ--\r\n";
        List<HttpListenerPostValue> parts = Multipart.Parse(Encoding.UTF8.GetBytes(Body), "XyZ");
        Assert.Equal(2, parts.Count);
        // The type is 1 for a part with a file name and 0 for a plain field.
        Assert.Equal(("file", 1, "ab\r\ncd"), (parts[0].name, parts[0].type, Encoding.UTF8.GetString(parts[0].datas)));
        Assert.Equal(("filename", 0, "sub/a.bin"), (parts[1].name, parts[1].type, Encoding.UTF8.GetString(parts[1].datas)));

        // Cuts after "sub", before the closing boundary, so the second part is incomplete and
        // dropped.
        byte[] cut = Encoding.UTF8.GetBytes(Body[..(Body.IndexOf("sub/a", StringComparison.Ordinal) + 3)]);
        Assert.Equal(["file"], Multipart.Parse(cut, "XyZ").Select(p => p.name));
    }
}
