/*
 * Pins down the saved file and what reads back from it: the exact layout and padding, escaping,
 * number and date texts, the timing of autosaves, and opening or clearing the store. Most tests
 * open a StoreRun, change values through the static SavedData, then read the main file directly or
 * start the game again with Restart or Kill and compare. Tests that need the same files under
 * several cultures, or a file prepared in advance, make the data root themselves and delete it at
 * the end. The last two theories cover small helpers for bundle ids and for parsing floats.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Logging;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Save;

public sealed class SavedDataFileTests
{
    /// <summary>
    /// Builds the expected file text independently of the store. Keys and values go in unescaped,
    /// so it suits only plain ones.
    /// </summary>
    private static string Layout(params (string Key, string Value)[] pairs)
    {
        string body = "{\n\t\"pairs\":["
            + string.Join(",", pairs.Select(p => "\n\t\t{\n\t\t\t\"k\":\"" + p.Key + "\",\n\t\t\t\"v\":\"" + p.Value + "\"\n\t\t}"))
            + "\n\t]\n}";
        // The line break counts towards the 100,000 characters: a body of 400 gets the break and
        // 99,599 spaces, one of 99,999 just the break, and one of 100,000 or more nothing.
        return body.Length < 100000 ? body + "\n" + new string(' ', 100000 - body.Length - 1) : body;
    }

    [Fact]
    public void FirstLaunchWritesTheExactLayout()
    {
        using var run = new StoreRun();

        byte[] bytes = File.ReadAllBytes(run.MainPath);
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
        // This decoder throws on invalid bytes, so decoding is itself a check that the file is
        // proper UTF-8.
        string text = new UTF8Encoding(false, true).GetString(bytes);
        // Generated at first launch, so it is read from the store and checked by pattern: 007 and
        // 13 more characters.
        string id = SavedData.player_id!;
        Assert.Matches(new Regex("^007[0-9A-Z]{13}$"), id);
        Assert.Equal(Layout(("player_id", id), ("session_num", "1"), ("total_play_time", "0"), ("first_launch_timestamp", "1772442000.007")), text);
        Assert.Equal(100000, text.Length);
        Assert.True(SavedData.first_run);
        Assert.True(run.Harness.LogContains("SavedData doesn't exist, creating new."));
        // The first save renames the verified temporary file into place: no copy of it stays behind.
        Assert.False(File.Exists(run.TempPath));
        Assert.False(File.Exists(run.BackupPath));
        Assert.Empty(run.Reports);
    }

    [Fact]
    public void SecondLaunchKeepsThePlayerAndCountsTheLaunch()
    {
        using var run = new StoreRun();
        string id = SavedData.player_id!;
        double firstLaunch = SavedData.first_launch_timestamp;
        // No Save follows, so the 40 found below shows that a restart does not lose a pending
        // change.
        SavedData.SetInt("Coins", 40);

        run.Restart();

        Assert.False(SavedData.first_run);
        Assert.Equal(id, SavedData.player_id);
        Assert.Equal(2, SavedData.session_num);
        Assert.Equal(firstLaunch, SavedData.first_launch_timestamp);
        Assert.Equal(40, SavedData.GetInt("Coins", 0));
        Assert.Equal("2", run.FileValue(run.MainPath, "session_num"));
        // The second launch saved its new count and left the first launch's file as the backup.
        Assert.Equal("1", run.FileValue(run.BackupPath, "session_num"));
        Assert.False(File.Exists(run.TempPath));
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void TheFillStopsAtOneHundredThousandUnits(int overBy)
    {
        using var run = new StoreRun();
        SavedData.SetString("big", "");
        SavedData.Save();
        string baseline = File.ReadAllText(run.MainPath);
        // Saved with an empty value first to measure the body without its fill, which starts after
        // the last brace.
        int bodyLength = baseline.LastIndexOf('}') + 1;

        // Each x adds one character, as it needs no escape. With a measured body of 300 and overBy
        // -2, 99,698 of them make a body of 99,998, and a line break and one space fill it up to
        // 100,000.
        SavedData.SetString("big", new string('x', 100000 + overBy - bodyLength));
        SavedData.Save();

        string text = File.ReadAllText(run.MainPath);
        // The fill only adds: a body one character over the limit stays 100,001 long and is not
        // cut.
        Assert.Equal(Math.Max(100000, 100000 + overBy), text.Length);
        if (overBy < 0)
        {
            Assert.EndsWith("}\n" + new string(' ', -overBy - 1), text);
        }
        else
        {
            Assert.EndsWith("\n\t]\n}", text);
        }
    }

    /// <summary>A value, and how it reads back after a restart (JSON values lose the quote escapes of SetJSON).</summary>
    public static TheoryData<string, string> AwkwardValues => new()
    {
        { "say \"hi\"", "say \"hi\"" },
        { "C:\\pets\\cat", "C:\\pets\\cat" },
        { "line1\nline2\r\ttab\u0001\u001f end", "line1\nline2\r\ttab\u0001\u001f end" },
        { "宠物小屋 🐱 é", "宠物小屋 🐱 é" },
        { "\\\"", "\\\"" },
        { "{\"raw\":\"quotes\"}", "{\"raw\":\"quotes\"}" },
        { "{\"path\":\"C:\\\\x\",\"n\":\"a\\nb\"}", "{\"path\":\"C:\\\\x\",\"n\":\"a\\nb\"}" },
        { "{\n  \"pretty\": true\n}", "{\n  \"pretty\": true\n}" },
        { "{\\\"already\\\":1}", "{\"already\":1}" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(AwkwardValues))]
    public void AwkwardValuesAndKeysReadBackAfterARestart(string value, string readBack)
    {
        using var run = new StoreRun();
        // The value is part of the key as well, so each awkward text also passes through the
        // escaping of keys.
        string key = "key \"with\" \\ and\n" + value;
        SavedData.SetString("value", value);
        SavedData.SetString(key, "x");
        // Taken before the save, to show that the JSON reading is the same from memory and from
        // the file.
        string? json = SavedData.GetJSON("value", null);
        SavedData.Save();

        run.Kill();

        Assert.Equal(readBack, SavedData.GetString("value", null));
        Assert.Equal(json, SavedData.GetJSON("value", null));
        Assert.Equal("x", SavedData.GetString(key, null));
        Assert.Empty(run.Reports);
    }

    // A table inside one fact: test runners cannot carry lone surrogates in case names.
    [Fact]
    public void ALoneSurrogateInAValueOrKeyReadsBackAsTheReplacementCharacter()
    {
        foreach ((string value, string readBack) in new[]
        {
            ("a\uD800b", "a\uFFFDb"),
            ("\uDC00x", "\uFFFDx"),
            ("end\uD83D", "end\uFFFD"),
            ("\U0001F431\uDC00\U0001F431", "\U0001F431\uFFFD\U0001F431"),
        })
        {
            // Each row gets its own run, disposed before the next, so no row finds the values of
            // another.
            using var run = new StoreRun();
            SavedData.SetString("value", value);
            SavedData.SetString("key " + value, "x");
            SavedData.Save();

            run.Kill();

            Assert.Equal(readBack, SavedData.GetString("value", null));
            // The key is changed in the same way as the value, so after loading it is found only
            // under its replaced form.
            Assert.Equal("x", SavedData.GetString("key " + readBack, null));
            Assert.Empty(run.Reports);
        }
    }

    [Fact]
    public void JsonValuesKeepTheirEstablishedFileForm()
    {
        using var run = new StoreRun();
        SavedData.SetJSON("TrashList", "{\"list\":[]}");
        SavedData.SetString("Raw", "{\"a\":1}");
        SavedData.Save();

        string text = File.ReadAllText(run.MainPath);
        // SetJSON and SetString put JSON text into the file alike, with each quote escaped once.
        Assert.Contains("\"v\":\"{\\\"list\\\":[]}\"", text);
        Assert.Contains("\"v\":\"{\\\"a\\\":1}\"", text);

        run.Kill();
        Assert.Equal("{\"a\":1}", SavedData.GetString("Raw", null));
        Assert.Equal("{\"list\":[]}", SavedData.GetJSON("TrashList", null));
    }

    [Fact]
    public void RoomMadeForAListsTextStoresNothingUntilItsFirstSaveAndThenEachTextAsItIs()
    {
        using var run = new StoreRun();
        SavedData.ReserveJSON("TrashList", 200);
        // Far less than the longer texts below need, so the reserved size must act as a starting
        // size and not as a limit.
        SavedData.ReserveJSON("GiftList", 8);
        Assert.False(SavedData.HasKey("TrashList"));

        var trash = new PetHouse.Game.House.Coins.TrashList();
        // The lengths go up, down and up again: a short text after a longer one would show any
        // remains of the earlier text.
        foreach (int count in new[] { 0, 3, 1, 12 })
        {
            trash.list = Enumerable.Range(0, count).Select(i => new PetHouse.Game.House.Coins.TrashData(i * 1.25f, -0.5f, (byte)(i % 6), 1)).ToList();
            SavedData.SetJSON("TrashList", trash);
            SavedData.SetJSON("GiftList", trash);
            string json = Engine.Json.JsonUtility.ToJson(trash);
            Assert.Equal(json, SavedData.GetJSON("TrashList", null));
            Assert.Equal(json, SavedData.GetJSON("GiftList", null));
        }

        run.Restart();
        Assert.Equal(Engine.Json.JsonUtility.ToJson(trash), SavedData.GetJSON("TrashList", null));
        Assert.Empty(run.Reports);
    }

    [Theory]
    [InlineData("ToyCar")]
    [InlineData("Bob's \"best\" box \\ 宠物")]
    public void GiftListRoundTripsThroughSetJsonAndGetJson(string giftName)
    {
        // Backslashes first: the other way round, the backslash just added before a quote would
        // itself be doubled.
        string escapedName = giftName.Replace("\\", "\\\\").Replace("\"", "\\\"");
        string gifts = "{\"list\":[{\"x\":1.5,\"z\":0.25,\"type\":1,\"coinAmount\":0,\"giftName\":\"" + escapedName + "\"},"
            + "{\"x\":-3,\"z\":2.75,\"type\":0,\"coinAmount\":20,\"giftName\":\"\"}]}";
        using var run = new StoreRun();

        SavedData.SetJSON("GiftList", gifts);
        Assert.Equal(gifts, SavedData.GetJSON("GiftList", null));

        // The record itself is stored in the very form its JSON text is, over and over from one buffer.
        var record = Engine.Json.JsonUtility.FromJson<PetHouse.Game.House.Coins.GiftList>(gifts);
        // The second pass writes over the first, and must give the same text again.
        for (int i = 0; i < 2; i++)
        {
            SavedData.SetJSON("GiftRecord", record);
            Assert.Equal(SavedData.GetString("GiftList", null), SavedData.GetString("GiftRecord", null));
        }

        run.Restart();
        Assert.Equal(gifts, SavedData.GetJSON("GiftList", null));
        // A second round of loading and saving would show escapes that pile up with each launch.
        run.Restart();
        Assert.Equal(gifts, SavedData.GetJSON("GiftList", null));
        Assert.Empty(run.Reports);
    }

    /// <summary>
    /// 2.5 rules out rounding halves up, which would give 3, and 3.5 rules out cutting off the
    /// fraction, which would give 3 as well.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(0.4, "0")]
    [InlineData(7.6, "8")]
    public void PlayTimeIsSavedInWholeSecondsHalvesToEven(double seconds, string written)
    {
        using var run = new StoreRun();
        SavedData.total_play_time = seconds;
        SavedData.Save();
        Assert.Equal(written, run.FileValue(run.MainPath, "total_play_time"));
    }

    [Fact]
    public void FramesAddUpThePlayTimeAcrossLaunches()
    {
        using var run = new StoreRun();
        run.Harness.StepSeconds(2.6f);
        Assert.InRange(SavedData.total_play_time, 2.59, 2.62);
        run.Restart();
        // The time is rounded when saved, so the next launch goes on from 3 and not from 2.6.
        Assert.Equal(3, SavedData.total_play_time);
    }

    [Fact]
    public void SetsWithinASecondGiveOneWriteOneSecondAfterTheFirst()
    {
        using var run = new StoreRun();
        Func<int> saves = run.CountSaves();

        SavedData.SetInt("Coins", 1);
        run.Harness.StepSeconds(0.5f);
        // Set half a second after the first change. If it restarted the wait, the save would come
        // at 1.5 seconds and not at 1.
        SavedData.SetInt("Coins", 2);
        SavedData.SetString("LastTime", "x");
        // At 60 frames a second this makes 59 frames since the first change, one short of the
        // save.
        run.Harness.Step(29);
        Assert.Equal(0, saves());
        Assert.Null(run.FileValue(run.MainPath, "Coins"));

        run.Harness.Step(1);
        Assert.Equal(1, saves());
        Assert.Equal("2", run.FileValue(run.MainPath, "Coins"));
        Assert.Equal("x", run.FileValue(run.MainPath, "LastTime"));

        // With nothing new to save, the passing time alone, though it adds to the play time,
        // causes no write.
        run.Harness.StepSeconds(3f);
        Assert.Equal(1, saves());
    }

    [Fact]
    public void NumbersAndDatesReadBackTheSameAfterACultureChange()
    {
        string root = StoreRun.NewDataRoot();
        var when = new DateTime(2026, 12, 24, 18, 30, 15);
        try
        {
            // Disposed at the end of this block, before the other cultures open the same folder.
            using (var german = new StoreRun(root, CultureInfo.GetCultureInfo("de-DE")))
            {
                SavedData.SetDouble("catHungerValue", 2.0 / 3.0);
                SavedData.SetDouble("catx", -1234.5);
                SavedData.SetInt("Coins", -12);
                SavedData.SetDateTime("EggStart1", when);
                SavedData.Save();
                // Written with a decimal point despite the German culture, and with 15 significant
                // digits. The exact 2.0 / 3.0 is therefore not what reads back, and the check
                // below compares with the shortened number.
                Assert.Equal("0.666666666666667", german.FileValue(german.MainPath, "catHungerValue"));
                Assert.Equal("-1234.5", german.FileValue(german.MainPath, "catx"));
            }

            // French writes a decimal comma, and ar-SA uses another calendar by default, so a date
            // read by the current culture would come out wrong.
            foreach (string culture in new[] { "en-US", "fr-FR", "ar-SA" })
            {
                using var other = new StoreRun(root, CultureInfo.GetCultureInfo(culture));
                Assert.Equal(0.666666666666667, SavedData.GetDouble("catHungerValue", 0));
                Assert.Equal(-1234.5, SavedData.GetDouble("catx", 0));
                Assert.Equal(-12, SavedData.GetInt("Coins", 0));
                Assert.Equal(when, SavedData.GetDateTime("EggStart1", default));
            }
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    [Fact]
    public void OlderCultureTextsStillReadAndBadTextsGiveTheDefault()
    {
        string root = StoreRun.NewDataRoot();
        try
        {
            // Written before the run is opened, so that the launch reads it as an existing store.
            StoreRun.WriteStore(Path.Combine(root, "persistent", SavedData.SAVED_DATA_FILE),
                ("player_id", "007ABCDEFGHIJKLM"), ("session_num", "3"), ("catHungerValue", "0,5"), ("big", "1.234,5"),
                ("Coins", "abc"), ("Level", "2.5"), ("When", "not a date"));
            using var run = new StoreRun(root, CultureInfo.GetCultureInfo("de-DE"));

            // Under the German culture the comma is the decimal sign and the point groups
            // thousands: 1.234,5 reads as 1234.5.
            Assert.Equal(0.5, SavedData.GetDouble("catHungerValue", -1));
            Assert.Equal(1234.5, SavedData.GetDouble("big", -1));
            Assert.Equal(7, SavedData.GetInt("Coins", 7));
            // The stored 2.5 is not cut to 2: a text that is no whole number gives the caller's
            // default.
            Assert.Equal(9, SavedData.GetInt("Level", 9));
            Assert.Equal(DateTime.MinValue, SavedData.GetDateTime("When", DateTime.MinValue));
            Assert.True(run.Harness.LogContains("the value of 'Coins' is not an integer", LogLevel.Warning));
            // The failed reading as a number leaves the stored text as it was.
            Assert.Equal("abc", SavedData.GetString("Coins", null));
            Assert.Equal(4, SavedData.session_num);
        }
        finally
        {
            StoreRun.DeleteFolder(root);
        }
    }

    [Fact]
    public void ClearRemovesAllThreeFilesAndTheNextChangeWritesAFreshMainFile()
    {
        using var run = new StoreRun();
        SavedData.SetInt("Coins", 5);
        SavedData.Save();
        // A planted temporary file, as a save that was cut short could leave, so that Clear has
        // all three to remove.
        File.WriteAllText(run.TempPath, "left behind");
        Assert.True(File.Exists(run.BackupPath));

        SavedData.Clear();
        Assert.False(File.Exists(run.MainPath));
        Assert.False(File.Exists(run.TempPath));
        Assert.False(File.Exists(run.BackupPath));
        Assert.False(SavedData.HasKey("Coins"));

        SavedData.SetInt("Coins", 1);
        run.Harness.StepSeconds(1.1f);
        Assert.Equal("1", run.FileValue(run.MainPath, "Coins"));
        // The id in memory is written again with the first save after Clear.
        Assert.Equal(SavedData.player_id, run.FileValue(run.MainPath, "player_id"));
        // There was no main file to turn into a backup, so this save leaves only one file.
        Assert.False(File.Exists(run.BackupPath));
    }

    [Fact]
    public void ValuesSetBeforeTheRootComponentAreKeptAndTheLaunchCountsOnce()
    {
        using var run = new StoreRun(boot: false);
        Assert.False(SavedData.s_initialized);

        // Setting a value opens the store by itself, without the root component.
        SavedData.SetInt("Coins", 3);
        Assert.True(SavedData.s_initialized);
        // The warning names SetString although SetInt was called, so the text to look for is the
        // same for both.
        Assert.True(run.Harness.LogContains("SavedData.SetString before Init", LogLevel.Warning));

        run.Boot();
        // The early opening and the later Boot count as one launch together.
        Assert.Equal(1, SavedData.session_num);
        Assert.Equal(3, SavedData.GetInt("Coins", 0));
        run.Harness.StepSeconds(1.1f);
        Assert.Equal("3", run.FileValue(run.MainPath, "Coins"));
    }

    [Fact]
    public void HasKeyOpensTheStore()
    {
        using var run = new StoreRun(boot: false);
        Assert.False(SavedData.HasKey("Coins"));
        Assert.True(SavedData.s_initialized);
        // Asking for a key is enough to create the first file, and unlike the early set it logs no
        // warning about Init.
        Assert.True(File.Exists(run.MainPath));
        Assert.False(run.Harness.LogContains("before Init"));
    }

    /// <summary>
    /// Only a prefix at the very start is dropped: com.air.pets stays whole, and "air." alone
    /// leaves an empty id.
    /// </summary>
    [Theory]
    [InlineData(null, "com.pethouse.game")]
    [InlineData("air.com.quoxabee.pets", "com.quoxabee.pets")]
    [InlineData("com.air.pets", "com.air.pets")]
    [InlineData("air.", "")]
    public void BundleIdDropsALeadingAirPrefix(string? id, string expected)
    {
        using var run = new StoreRun(boot: false);
        Assert.Equal(expected, SystemUtils.GetBundleID(id));
    }

    /// <summary>
    /// Missing or empty text gives the fallback, but text that cannot be read gives 0, as do a
    /// leading space and NaN. A comma counts as the decimal sign.
    /// </summary>
    [Theory]
    [InlineData("1,5", 9f, 1.5f)]
    [InlineData("-2e3", 9f, -2000f)]
    [InlineData("", 9f, 9f)]
    [InlineData(null, 9f, 9f)]
    [InlineData("abc", 9f, 0f)]
    [InlineData(" 1.5", 9f, 0f)]
    [InlineData("NaN", 9f, 0f)]
    public void ParseFloatReadsTheSameOnEveryDevice(string? input, float fallback, float expected)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // Set to a culture with a decimal comma, under which a culture-bound parser could read the
        // same text differently; the finally block restores it for later tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, MathUtils.ParseFloat(input, fallback));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
