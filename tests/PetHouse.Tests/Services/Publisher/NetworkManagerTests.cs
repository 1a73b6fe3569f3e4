using Engine.Logging;
using PetHouse.Services.Publisher;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The error report and the save-file upload as the publisher's event endpoint stand-in received them.</summary>
public sealed class NetworkManagerTests
{
    [Fact]
    public void AnErrorReportCarriesItsTextsEscapedUnderTheFixedKeys()
    {
        using var f = new PublisherFixture();
        f.Start();
        NetworkManager.instance!.SendError("load & save", "a=b c ü&d");
        Assert.True(f.Pump(() => Reports(f).Count == 1), "no report arrived");

        Servers.ReceivedRequest report = Reports(f)[0];
        Assert.Equal("GET", report.Method);
        var fields = Servers.CollectedHit.Parse(report.QueryString, null);
        // Names are compared as a sequence, so the order of the keys counts as well as their
        // presence.
        Assert.Equal(["title", "bundle_id", "param1", "param2", "event_data"], fields.Names);
        Assert.Equal(["test", SystemUtils.GetBundleID(null), "load & save", "message", "a=b c ü&d"], fields.Fields.Select(p => p.Value));
    }

    [Fact]
    public void TheUploadSendsTheSaveFileOnDiskAndAMissingFileSendsNothing()
    {
        using var f = new PublisherFixture();
        f.Start();
        SavedData.SetString("pet", "Wumbi & co");
        SavedData.Save();
        // Read after Save and before the upload, so the bytes compared are those of the file and
        // not a fresh serialization of the values in memory.
        byte[] onDisk = File.ReadAllBytes(Path.Combine(f.Harness.Folders.PersistentData, SavedData.SAVED_DATA_FILE));
        NetworkManager.instance!.UploadSavedData();
        Assert.True(f.Pump(() => f.Harness.LogContains("Finished Uploading JSON")), "the upload did not finish");
        (string name, byte[] content) = Assert.Single(f.Servers.PublisherEvents.Uploads);
        Assert.Equal("filedata", name);
        Assert.Equal(onDisk, content);
        var fields = Servers.CollectedHit.Parse(Reports(f).Single().QueryString, null);
        Assert.Equal(("saved_data", "json_file"), (fields.Value("param1"), fields.Value("param2")));

        File.Delete(Path.Combine(f.Harness.Folders.PersistentData, SavedData.SAVED_DATA_FILE));
        NetworkManager.instance.UploadSavedData();
        f.Harness.StepSeconds(1f, TestFrame.Time);
        Thread.Sleep(200);
        f.Harness.StepSeconds(0.2f, TestFrame.Time);
        // The one request is that of the first upload. The steps and the sleep before this gave a
        // second one time to arrive, and the logged error shows that the call did run.
        Assert.Single(Reports(f));
        Assert.True(f.Harness.LogContains("Save file not uploaded", LogLevel.Error));
    }

    /// <summary>
    /// Builds a new list at each call, so a Pump condition has to call it again to see later
    /// requests.
    /// </summary>
    private static List<Servers.ReceivedRequest> Reports(PublisherFixture f) =>
        f.Servers.Received(Servers.PublisherEventStandIn.DefaultName).ToList();
}
