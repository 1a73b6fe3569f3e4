/*
 * Checks the keyed, read-only tables built on ConfigTable. A table supplies its rows through
 * BuildRows; Tem then finds one row by key, Lis lists rows by prefix and Dic gives the whole
 * dictionary. The nested TipTable exercises these lookups with four rows made for the purpose,
 * while the other tests check the contents of CommonTemplate and its fallback for unknown
 * channels. Each test starts its own harness, whose log also shows the warnings.
 */
using Engine.Logging;
using Engine.Testing;
using PetHouse.Game.Infrastructure.Config;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure.Config;

public sealed class ConfigTableTests
{
    /// <summary>
    /// The expected keys in table order. The order matters, because the test compares the sequence
    /// and not just the set.
    /// </summary>
    private static readonly string[] Channels =
    [
        "APP_STORE", "GOOGLE_PLAY", "AMAZON", "HUAWEI", "BAIDU", "OPPO", "VIVO", "AUDIT", "AIYOUXI", "YOUTOU",
        "XIAOMI", "MIGU", "YUNOS", "M360", "ALI", "WANDOUJIA", "TOUTIAO", "XYX233", "MEITU", "MEIZU",
        "HUAWEI_GAME", "HONOR", "ZS2345", "ZHOUYI", "TAPTAP", "MMY",
    ];

    [Fact]
    public void RowsAreFoundByKeyAndListedByPrefixInTableOrder()
    {
        using EngineHarness harness = EngineHarness.Start();

        Assert.Same(TipTable.Tem("tip:nonetwork01"), TipTable.Tem("tip", "nonetwork01"));
        Assert.Equal("offline", TipTable.Tem("tip", "nonetwork01")!.text);
        // Key parts are joined with a colon and may be numbers: 7 and "x" give "7:x". A prefix
        // alone, or no parts at all, finds no row.
        Assert.Equal("seven", TipTable.Tem(7, "x")!.text);
        Assert.Null(TipTable.Tem("tip"));
        Assert.Null(TipTable.Tem());
        Assert.Equal(new[] { "tip:nonetwork01", "tip:b" }, TipTable.Lis("tip").Select(r => r.key));
        Assert.Equal(new[] { "tip:b" }, TipTable.Lis("tip", "b").Select(r => r.key));
        // A prefix has to match whole key parts, so "ti" finds nothing and "tip" leaves out
        // "tipX:a".
        Assert.Empty(TipTable.Lis("ti"));
        Assert.Equal(new[] { "tip:nonetwork01", "tipX:a", "7:x", "tip:b" }, TipTable.Lis().Select(r => r.key));
        // The rows are built once and cached; the lookups above and the Dic calls below do not run
        // BuildRows again.
        Assert.Equal(1, TipTable.Builds);
        Assert.Same(TipTable.Dic(), TipTable.Dic());
        Assert.Equal(1, TipTable.Builds);
    }

    [Fact]
    public void TheChannelTableHasItsTwentySixRowsInOrder()
    {
        using EngineHarness harness = EngineHarness.Start();

        Assert.Equal(Channels, CommonTemplate.Dic().Keys);
        Assert.Equal("GOOGLE_PLAY", CommonTemplate.Tem("GOOGLE_PLAY")!.key);
        Assert.Null(CommonTemplate.Tem("google_play"));
        // 26 rows with 25 distinct package names: exactly one name is shared by two rows.
        Assert.Equal(Channels.Length, CommonTemplate.Dic().Values.Select(r => r.PACKAGE_NAME).Distinct().Count() + 1);
        foreach (CommonTemplate row in CommonTemplate.Lis())
        {
            Assert.Equal("Ridivido", row.SAVETO_ALBUM_FOLDER);
            Assert.False(row.RATE_NEW_VERSION_RATE_AGAIN);
            Assert.EndsWith(" V", row.EMAIL_FEEDBACK);
            Assert.StartsWith("|" + row.DESCRIPTION_NAME + "!|", row.EMAIL_SHARE);
            if (row.key is not ("APP_STORE" or "AMAZON"))
            {
                Assert.Equal("market://details?id=" + row.PACKAGE_NAME, row.THIS_APP_STORE_URL);
            }
        }

        Assert.Equal("", CommonTemplate.Tem("APP_STORE")!.RATE_MESSAGE);
        Assert.Equal(CommonTemplate.RateMessage, CommonTemplate.Tem("VIVO")!.RATE_MESSAGE);
    }

    [Theory]
    [InlineData("unknown")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("huawei")]
    public void AChannelWithoutARowUsesGooglePlayWithAWarning(string? channel)
    {
        using EngineHarness harness = EngineHarness.Start();

        Assert.Same(CommonTemplate.Tem("GOOGLE_PLAY"), CommonTemplate.ForChannel(channel));
        Assert.Same(CommonTemplate.Tem("GOOGLE_PLAY"), CommonTemplate.ForChannel(channel));
        // Two fallbacks in a row leave a single warning, so the second one is silent.
        Assert.Single(harness.LogEntries, e => e.Level == LogLevel.Warning && e.Text.Contains("using GOOGLE_PLAY"));
    }

    [Fact]
    public void AKnownChannelGetsItsOwnRowSilently()
    {
        using EngineHarness harness = EngineHarness.Start();

        Assert.Equal("com.pethouse.game.huawei", CommonTemplate.ForChannel("HUAWEI").PACKAGE_NAME);
        Assert.DoesNotContain(harness.LogEntries, e => e.Level == LogLevel.Warning);
    }

    public sealed class TipTable : ConfigTable<TipTable>, IConfigRows<TipTable>
    {
        public string text = string.Empty;

        public static int Builds { get; private set; }

        public static void BuildRows(Action<TipTable> add)
        {
            Builds++;
            add(new TipTable { key = "tip:nonetwork01", text = "offline" });
            // Placed between the two "tip" rows, so the tests cover both near-miss prefixes and
            // the keeping of table order.
            add(new TipTable { key = "tipX:a", text = "other group" });
            add(new TipTable { key = "7:x", text = "seven" });
            add(new TipTable { key = "tip:b", text = "second" });
        }
    }
}
