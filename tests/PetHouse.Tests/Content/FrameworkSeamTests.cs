/*
 * Checks the points where the framework asks the content code for something: resource loads,
 * settings flags, file copies and dumped templates. The tests first register resources in
 * PackedResources or write files into the game's own folders, then read them back through
 * FrameworkResources, ContentSettings, FileHelper or Common. xUnit builds a new instance of the
 * class for each test, so the ContentGame in content is set up and disposed once per test and
 * nothing carries over. Routines advance when the game is stepped, so Run starts one on a scene
 * object and steps until it ends.
 */
using System.Collections;
using AssetBundlePacker;
using Engine.Bundles;
using Engine.Core;
using Engine.Logging;
using Engine.Resources;
using Engine.Routines;
using Engine.UI;
using PetHouse.Content;
using PetHouse.Content.Bundles;
using PetHouse.Content.Packing;
using PetHouse.Framework;
using PetHouse.Framework.Files;
using Xunit;

namespace PetHouse.Tests.Content;

/// <summary>Where content meets the framework: its resource loads, settings, file copies and templates.</summary>
public sealed class FrameworkSeamTests : IDisposable
{
    private readonly ContentGame content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The result of StepUntil is asserted, so a routine that has not ended when the stepping gives
    /// up fails the test here and not in a later, less clear check.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        Routine running = new SceneObject("runner").AddComponent<CommonRequestsTests.Runner>().StartRoutine(routine);
        Assert.True(content.StepUntil(() => !running.IsRunning));
    }

    [Fact]
    public void FrameworkLoadsGoThroughTheFacadeAndFindPackedResourcesWhenNoBundleHoldsThem()
    {
        PackedResources.Register("Audio/titlesound", () => new TextAsset("packed"));
        // Fixes the starting point: without this check, the managers found after the load could
        // have been there before it.
        Assert.Null(SceneObject.Find("AssetBundleManager"));

        Assert.Equal("packed", FrameworkResources.Load<TextAsset>("Audio/titlesound")?.Text);

        // The first load made both managers, and the main one launches its (missing) pack.
        Assert.NotNull(SceneObject.Find("AssetBundleSubGameManager"));
        // The load is repeated after the launch has ended, because the manager then knows that it
        // has no pack. Both before and after, the answer has to come from PackedResources.
        Assert.True(content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));
        Assert.Equal("packed", FrameworkResources.Load<TextAsset>("Audio/titlesound")?.Text);
        Assert.Null(FrameworkResources.Load<TextAsset>("Audio/none"));
    }

    [Fact]
    public void AFrameworkPathTheMainPackListsComesFromItsBundle()
    {
        PackedResources.Register("Audio/titlesound", () => new TextAsset("packed"));
        // Bundle and packed resource share one path but hold different texts, so the text that
        // comes back tells which source answered.
        new PackBuilder().AddBundle("mainapp/audio", b => b.Text("Audio/titlesound", "bundled")).Write(content.Shipped("mainapp"));
        Assert.True(content.StepUntil(AssetBundleManager.Instance!.WaitForLaunch));

        Assert.Equal("bundled", FrameworkResources.Load<TextAsset>("Audio/titlesound")?.Text);

        // The bundle is still in place here. Only the load pattern changes, and the same call goes
        // from "bundled" to "packed".
        ResourcesManager.LoadPattern = new OriginalResourcesLoadPattern();
        Assert.Equal("packed", FrameworkResources.Load<TextAsset>("Audio/titlesound")?.Text);
    }

    [Fact]
    public void TheContentFlagsComeFromTheSettingsRecordAndKeepItsDefaultsWithoutOne()
    {
        // No SettingAsset is registered yet, so these are the defaults: IsNeedHotFix is on and the
        // other four flags are off.
        Assert.True(ContentSettings.IsNeedHotFix);
        Assert.False(ContentSettings.IsRealtimeHotFix || ContentSettings.isSingleGameApp || ContentSettings.IsClearCache || ContentSettings.isLoadFromAssetBundle);

        // Each flag is the opposite of its default, so a flag that is not taken from the record
        // shows up below.
        var record = new SettingAsset { IsNeedHotFix = false, IsRealtimeHotFix = true, isSingleGameApp = true, IsClearCache = true, isLoadFromAssetBundle = true };
        // The flags were already read above without a record, so a new run has to begin before the
        // registered record can count.
        content.Relaunch("1.0.0");
        PackedResources.Register("SettingAsset", () => record);

        Assert.False(ContentSettings.IsNeedHotFix);
        Assert.True(ContentSettings.IsRealtimeHotFix && ContentSettings.isSingleGameApp && ContentSettings.IsClearCache && ContentSettings.isLoadFromAssetBundle);
        // With IsNeedHotFix off the name resolves below INITIAL_PATH; once it is switched on
        // further down, the same name resolves below PATH. "MainApp" also comes out as "mainapp",
        // so the folder part is lower-cased.
        Assert.Equal(Common.INITIAL_PATH + "/mainapp/x", Common.GetFileFullName("x", "MainApp"));

        // A launcher's change holds for the run, in memory.
        ContentSettings.IsNeedHotFix = true;
        // Setting the flag changes the record that SettingReader holds, and the path lookup that
        // follows already obeys the new value.
        Assert.True(SettingReader.ScriptableObject!.IsNeedHotFix);
        Assert.Equal(Common.PATH + "/mainapp/x", Common.GetFileFullName("x", "mainapp"));
    }

    [Fact]
    public void CopyingAFileOntoItselfKeepsIt()
    {
        string file = Path.Combine(content.Game.Folders.PersistentData, "AssetBundle", "mainapp", "ResourcesManifest.cfg");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"Version\":3}");

        // A copy that opened its target for writing first would empty its own source. The third
        // call names the source as a file URL, which a plain comparison of the two strings would
        // take for another file.
        FileHelper.SyncCopyStreamingAssetsToFile(file, file);
        Run(FileHelper.CopyStreamingAssetsToFile(file, file));
        Run(FileHelper.CopyStreamingAssetsToFile("file:///" + file, file));

        Assert.Equal("{\"Version\":3}", File.ReadAllText(file));
        Assert.True(FileHelper.IsSameFile("file:///" + file, Path.Combine(Path.GetDirectoryName(file)!, ".", "ResourcesManifest.cfg")));
        Assert.False(FileHelper.IsSameFile(file, file + ".copy"));
    }

    [Fact]
    public void ALocalBundleFileBringsItsMainTemplateIntoTheScene()
    {
        BundleBuilders.RegisterTemplate("Prefabs/Cat", () => SceneObject.CreateDetached("Cat"));
        string folder = Path.Combine(content.Game.Folders.PersistentData, "local");
        Directory.CreateDirectory(folder);
        // The three files give three outcomes: "cat" has a template as its main asset, "words" has
        // a text there, and "junk" is no bundle at all.
        new AssetBundleWriter().AddTemplate("assets/prefabs/cat.prefab", "Prefabs/Cat").AddText("assets/words.txt", "w").WriteTo(Path.Combine(folder, "cat"));
        new AssetBundleWriter().AddText("assets/words.txt", "w").WriteTo(Path.Combine(folder, "words"));
        File.WriteAllText(Path.Combine(folder, "junk"), "junk");

        Run(FileHelper.LoadAssetbundleFromLocal(folder, "cat"));
        Run(FileHelper.LoadAssetbundleFromLocal(folder, "words"));
        Run(FileHelper.LoadAssetbundleFromLocal(folder, "junk"));

        // Exactly one Cat must be in the scene, so the two failed loads added none. Matching by
        // StartsWith allows the instance's name to carry a suffix.
        Assert.Single(SceneObject.FindObjectsOfType<Transform>(), t => t.SceneObject.Name.StartsWith("Cat", StringComparison.Ordinal));
        Assert.True(content.Game.LogContains("The main asset assets/words.txt of bundle words is not an object template", LogLevel.Error));
        Assert.True(content.Game.LogContains("Bundle junk could not be loaded", LogLevel.Error));
    }

    [Fact]
    public void ADumpedTemplateFillsItsAtLabelsFromTheTextTable()
    {
        // A row is a key, "=", and the texts separated by "|||". The first text, "More games", is
        // the one expected below.
        PackedResources.Register(I18N.WordsResource, () => new TextAsset("@TITLE=More games|||更多游戏\n"));
        SceneObject template = SceneObject.CreateDetached("NativeAd");
        // The object's name is the key into the text table. The label sits below Panel, so filling
        // has to reach deeper than the template's direct children, while Price has no "@" and must
        // keep its "1.99".
        new SceneObject("@TITLE", new SceneObject("Panel", template)).AddComponent<Text>().Value = "placeholder";
        new SceneObject("Price", template).AddComponent<Text>().Value = "1.99";
        // The replaced loader knows a single path and answers null for others, which is what the
        // last assertion needs to see InstantiateDump return null.
        FrameworkResources.Loader = (path, _) => path == "UI/Prefab/NativeAd" ? template : null;
        var parent = new SceneObject("Canvas");

        SceneObject? page = Common.InstantiateDump("UI/Prefab/NativeAd", parent);

        Assert.Same(parent, page!.Parent);
        Assert.Equal("More games", page.FindChildByName("@TITLE")!.GetComponent<Text>()!.Value);
        Assert.Equal("1.99", page.FindChildByName("Price")!.GetComponent<Text>()!.Value);
        // The text is filled into the copy. If the template itself were changed, later instances
        // would start from the replaced text.
        Assert.Equal("placeholder", template.FindChildByName("@TITLE")!.GetComponent<Text>()!.Value);
        Assert.Null(Common.InstantiateDump("UI/Prefab/None", parent));
    }
}
