/*
 * Exercises WebRequestDownload against the rig's content server: resuming after cuts, changed
 * files, refusals, cancelling, time-outs and the content check. The constructor publishes a
 * 200,000-byte file, and a test queues a fault before the Fetch it should hit. Unfinished bytes
 * live in Temp, followed by a fixed-size trailer with the modification time, and a later Fetch of
 * the same name picks them up. Tests therefore depend on the order of faults and fetches, and on
 * what the previous Fetch left in Temp.
 */
using PetHouse.Content.Downloads;
using Servers;
using Xunit;
using Code = PetHouse.Content.Downloads.WebRequestDownload.ErrorCodeEnum;

namespace PetHouse.Tests.Content.Downloads;

public sealed class WebRequestDownloadTests : IDisposable
{
    private readonly DownloadRig rig = new();
    private readonly byte[] file;
    private readonly string folder;

    public WebRequestDownloadTests()
    {
        file = new byte[200_000];
        new Random(7).NextBytes(file);
        Directory.CreateDirectory(Path.Combine(rig.Published, "files"));
        File.WriteAllBytes(Path.Combine(rig.Published, "files", "big.bin"), file);
        folder = Path.Combine(rig.Content.Game.Folders.PersistentData, "got");
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The earliest DateTime written as an HTTP date; it is what the downloader sends when it has
    /// no stored time.
    /// </summary>
    private const string ZeroDate = "Mon, 01 Jan 0001 00:00:00 GMT";

    private string Target => Path.Combine(folder, "big.bin");

    private string Temp => Target + WebRequestDownload.TEMP_EXTENSION_NAME;

    private WebRequestDownload Fetch(string name = "big.bin", Action<WebRequestDownload>? during = null) =>
        DownloadRig.Fetch(rig.BaseUrl + "/files/", folder, name, during);

    [Fact]
    public void ACutAtAnyByteResumesIntoTheExactFile()
    {
        var random = new Random(11);
        // The fixed cuts cover an empty body, the sizes around the 32-byte trailer and a file
        // short of its last byte. The 14 random ones fall between 1 and 199,999, and the seed
        // keeps them the same on every run.
        long[] cuts = new long[] { 0, 1, 31, 32, 33, file.Length - 1 }.Concat(Enumerable.Range(0, 14).Select(_ => (long)random.Next(1, file.Length))).ToArray();
        foreach (long cut in cuts)
        {
            File.Delete(Target);
            // Clearing the log lets the indexes into asked start at this round's first request.
            rig.Servers.ClearReceived();
            rig.Stand.FailNext(ContentFault.CutAfter(cut));

            WebRequestDownload first = Fetch();

            Assert.Equal(Code.DownloadError, first.errorCode);
            Assert.False(File.Exists(Target), "cut at " + cut);
            // The trailer is written even when no body byte arrived: a cut at 0 leaves 32 bytes
            // and a cut at 33 leaves 65.
            Assert.Equal(cut + WebRequestDownload.FILE_LAST_MODIFIED_SIZE, new FileInfo(Temp).Length);

            WebRequestDownload second = Fetch();

            Assert.Equal(Code.None, second.errorCode);
            Assert.Equal(file, File.ReadAllBytes(Target));
            Assert.False(File.Exists(Temp));
            List<ReceivedRequest> asked = rig.Servers.Received(ContentStandIn.DefaultName).ToList();

            // No temporary file before the first start: the zero date is asked about.
            Assert.Equal(ZeroDate, asked[0].Header("If-Modified-Since"));
            if (cut == 0)
            {
                // 32 bytes are no trailer: the file is fetched anew, again since the zero date.
                Assert.Equal(ZeroDate, asked[1].Header("If-Modified-Since"));
            }

            if (cut > 0)
            {
                // Unchanged since the trailer's time: a 304, then the rest as a range.
                Assert.Equal(3, asked.Count);
                Assert.NotNull(asked[1].Header("If-Modified-Since"));
                Assert.Equal("bytes=" + cut + "-", asked[2].Header("Range"));
                // completedSize leaves out the bytes kept from before: after a cut at 33 it is
                // 199,967.
                Assert.Equal(file.Length - cut, second.completedSize);
            }
        }
    }

    [Fact]
    public void KeptBytesOfAChangedFileAreReplacedByTheNewFile()
    {
        rig.Stand.FailNext(ContentFault.CutAfter(5000));
        Assert.Equal(Code.DownloadError, Fetch().errorCode);
        // The reversed file has the same length as the old one, so a mix of old and new bytes
        // would show in the content and not in the size.
        byte[] changed = file.Reverse().ToArray();
        string published = Path.Combine(rig.Published, "files", "big.bin");
        File.WriteAllBytes(published, changed);
        // A time five minutes ahead is later than the one in the trailer, so the server does not
        // answer that the file is unchanged.
        File.SetLastWriteTimeUtc(published, DateTime.UtcNow.AddMinutes(5));

        Assert.Equal(Code.None, Fetch().errorCode);

        Assert.Equal(changed, File.ReadAllBytes(Target));
    }

    [Fact]
    public void A206ForAnotherRangeRestartsFromZeroAndOneThatNeverStopsFails()
    {
        rig.Stand.FailNext(ContentFault.CutAfter(5000));
        Fetch();
        // The 5000 kept bytes call for the rest of the file, and a range starting elsewhere must
        // not be joined to them.
        rig.Stand.FailNext(ContentFault.OtherRange(100));

        Assert.Equal(Code.None, Fetch().errorCode);
        Assert.Equal(file, File.ReadAllBytes(Target));

        // A server that answers another range to every request: the good file stays.
        rig.Stand.FailNext(ContentFault.OtherRange(100), 5);
        // The published file is now 10 bytes long and newer, so accepting any part of it would
        // visibly change the 200,000-byte target.
        File.WriteAllBytes(Path.Combine(rig.Published, "files", "big.bin"), new byte[10]);
        File.SetLastWriteTimeUtc(Path.Combine(rig.Published, "files", "big.bin"), DateTime.UtcNow.AddMinutes(5));

        Assert.Equal(Code.NoResponse, Fetch().errorCode);
        Assert.Equal(file, File.ReadAllBytes(Target));
    }

    [Theory]
    [InlineData(404, Code.NotFound)]
    [InlineData(403, Code.Forbidden)]
    [InlineData(500, Code.NoResponse)]
    public void ARefusedFileFailsWithItsCodeAndDropsTheBytesKept(int status, Code expected)
    {
        File.WriteAllBytes(Target.Replace("big.bin", "keep.bin", StringComparison.Ordinal), new byte[] { 1 });
        // The cut leaves a temporary file behind, so its absence at the end shows that the refusal
        // removed it.
        rig.Stand.FailNext(ContentFault.CutAfter(5000));
        Fetch();
        rig.Servers.FailNext(ContentStandIn.DefaultName, EndpointFault.Status(status));

        Assert.Equal(expected, Fetch().errorCode);

        Assert.False(File.Exists(Temp));
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void ANameTheServerDoesNotHaveOrAPathOutsideItsFolderIsRefused()
    {
        Assert.Equal(Code.NotFound, Fetch("missing.bin").errorCode);
        File.WriteAllText(Path.Combine(rig.Content.Game.DataRoot, "outside.bin"), "outside");
        // The encoded slashes keep the name in one piece, where plain "../" segments would be
        // resolved away while the address is built. The outside file is written first, and the
        // expected code is Forbidden, not NotFound.
        Assert.Equal(Code.Forbidden, Fetch("..%2F..%2Foutside.bin").errorCode);
    }

    [Fact]
    public void CancelMidBodyKeepsTheBytesForTheNextStartAndCountsNothingComplete()
    {
        // The slowed answer leaves time to cancel while the body is still arriving.
        rig.Stand.FailNext(ContentFault.Slow(4096, TimeSpan.FromMilliseconds(20)));

        WebRequestDownload cancelled = Fetch(during: d =>
        {
            // Asked twice, as an impatient caller does: the second call must not end it as a success.
            if (d.completedSize > 8192)
            {
                d.Cancel();
                d.Cancel();
            }
        });

        Assert.Equal(Code.Cancel, cancelled.errorCode);
        Assert.False(File.Exists(Target));
        long kept = new FileInfo(Temp).Length - WebRequestDownload.FILE_LAST_MODIFIED_SIZE;
        // The lower bound follows from cancelling after 8192 bytes; the upper one shows that the
        // body was really interrupted.
        Assert.InRange(kept, 8192, file.Length - 1);

        WebRequestDownload resumed = Fetch();

        Assert.Equal(Code.None, resumed.errorCode);
        Assert.Equal(file.Length - kept, resumed.completedSize);
        Assert.Equal(file, File.ReadAllBytes(Target));

        // Cancel on an idle download only marks it done.
        var idle = new WebRequestDownload(rig.BaseUrl + "/files/");
        idle.Cancel();
        Assert.True(idle.isDone);
        Assert.Equal(Code.None, idle.errorCode);
    }

    [Fact]
    public void AnAnswerSlowerThanTheTimeOutFailsWithTimeOut()
    {
        WebRequestDownload.TIMEOUT_TIME = 300;
        // The task behind this fault never completes, so the time-out strikes while waiting for
        // the answer itself.
        rig.Servers.FailNext(ContentStandIn.DefaultName, EndpointFault.Held(new TaskCompletionSource().Task));

        Assert.Equal(Code.TimeOut, Fetch().errorCode);

        // Here the body does begin, but a 3-second pause is ten times the limit, so a stall
        // between pieces must time out as well.
        rig.Stand.FailNext(ContentFault.Slow(1000, TimeSpan.FromSeconds(3)));
        Assert.Equal(Code.TimeOut, Fetch().errorCode);
        Assert.False(File.Exists(Target));
    }

    [Fact]
    public void AFileTheCheckRefusesNeverReplacesTheTarget()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Target, "old");
        // A text returned by Check refuses the file. It has to be set before Start, so this test
        // builds the download itself instead of using Fetch.
        var download = new WebRequestDownload(rig.BaseUrl + "/files/") { Check = _ => "wrong CRC" };
        download.Start(folder, "big.bin", null, null);
        Assert.True(SpinWait.SpinUntil(() => download.isDone, TimeSpan.FromSeconds(20)));

        Assert.Equal(Code.CheckFailed, download.errorCode);
        Assert.Equal("old", File.ReadAllText(Target));
        // The refused bytes are dropped too, so a later start cannot resume from them.
        Assert.False(File.Exists(Temp));
    }
}
